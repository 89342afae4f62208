using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;

namespace Kro_Animation;

/// <summary>
/// Moves an object's anchored position to <see cref="targetPoint"/> on unscaled time. The start
/// event fires on every play, the immediate ones included.
/// </summary>
public sealed class KroTweenMoveAnchoredPosition : KroTweenAnimation
{
    /// <summary>The object that moves.</summary>
    public RectTransform? rectMove;

    /// <summary>End anchored position.</summary>
    public Vector2 targetPoint;

    public override void Play(Action? callBack)
    {
        onStartAnimationEvent.Invoke();
        var rect = rectMove;
        if (rect == null)
        {
            return;
        }

        var end = targetPoint;
        if (PlaysImmediately)
        {
            rect.AnchoredPosition = end;
            return;
        }

        KillAnimation();
        var tween = rect.DOAnchorPos(end, animDuration).SetUpdate(true).SetDelay(delayed).SetEase(ease);
        Run(tween, () => rect.AnchoredPosition = end, callBack);
    }
}
