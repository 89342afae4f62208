using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;

namespace Kro_Animation;

/// <summary>Scales an object's local scale to <see cref="valueScale"/> (x and y; the UI is flat), on unscaled time.</summary>
public sealed class KroTweenScale : KroTweenAnimation
{
    /// <summary>The object that is scaled.</summary>
    public RectTransform? targetScale;

    /// <summary>End local scale.</summary>
    public Vector3 valueScale = Vector3.One;

    public override void Play(Action? callBack)
    {
        var rect = targetScale;
        if (rect == null)
        {
            return;
        }

        var end = new Vector2(valueScale.X, valueScale.Y);
        if (PlaysImmediately)
        {
            rect.LocalScale = end;
            return;
        }

        KillAnimation();
        var tween = rect.DOScale(end, animDuration).SetUpdate(true).SetDelay(delayed).SetEase(ease);
        Run(tween, () => rect.LocalScale = end, callBack);
    }
}
