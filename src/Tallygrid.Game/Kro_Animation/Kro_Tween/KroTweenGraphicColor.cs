using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Kro_Animation;

/// <summary>
/// Tints a graphic to <see cref="colorValue"/> on unscaled time. With
/// <see cref="_followColorGraphic"/> set only the opacity changes: each play first takes the
/// graphic's current red, green and blue into <see cref="colorValue"/>.
/// </summary>
public sealed class KroTweenGraphicColor : KroTweenAnimation
{
    /// <summary>The coloured element; with none set, playing does nothing.</summary>
    public Graphic? graphic;

    /// <summary>End colour.</summary>
    public Color colorValue = Color.White;

    internal bool _followColorGraphic;

    public override void Play(Action? callBack)
    {
        var g = graphic;
        if (g == null)
        {
            return;
        }

        if (_followColorGraphic)
        {
            var current = g.Color;
            colorValue = new Color(current.r, current.g, current.b, colorValue.a);
        }

        var end = colorValue;
        if (PlaysImmediately)
        {
            g.Color = end;
            return;
        }

        KillAnimation();
        onStartAnimationEvent.Invoke();
        var tween = g.DOColor(end, animDuration).SetUpdate(true).SetDelay(delayed).SetEase(ease);
        Run(tween, () => g.Color = end, callBack);
    }
}
