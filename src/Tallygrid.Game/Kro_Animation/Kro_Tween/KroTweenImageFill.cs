using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Kro_Animation;

/// <summary>Fills an image to <see cref="_fillAmount"/> on scaled time with the library's default ease.</summary>
public sealed class KroTweenImageFill : KroTweenAnimation
{
    internal Image? _image;

    /// <summary>End fill, 0 to 1.</summary>
    internal float _fillAmount;

    public override void Play(Action? callBack)
    {
        var image = _image;
        if (image == null)
        {
            return;
        }

        if (PlaysImmediately)
        {
            image.FillAmount = _fillAmount;
            return;
        }

        KillAnimation();
        var tween = image.DOFillAmount(_fillAmount, animDuration).SetDelay(delayed);
        Run(tween, null, callBack);
    }
}
