using Tallygrid.Engine.Tweening;

namespace Kro_Animation;

/// <summary>
/// An animation driven by one tween toward an editor-set end value. Idle while
/// <see cref="animTween"/> is empty; running while it holds a tween. Running ends by completion
/// (end action and finish event) or by <see cref="KillAnimation"/> (kill event, no end action).
/// Deactivating or removing the object does not stop a tween by itself.
/// </summary>
public abstract class KroTweenAnimation : KroAnimation
{
    /// <summary>The easing curve, handed to the tween unchanged by the kinds that use it.</summary>
    public Ease ease = Tween.DefaultEase;

    /// <summary>The running tween; set when a tween starts, cleared when it completes or is stopped.</summary>
    public Tween? animTween;

    /// <summary>
    /// Stops a running tween where it stands, without completing it, then clears the data and fires
    /// the kill event. On an idle animation nothing at all happens.
    /// </summary>
    public override void KillAnimation()
    {
        var tween = animTween;
        if (tween == null)
        {
            return;
        }

        animTween = null;
        if (!tween.IsActive)
        {
            // Already over (for instance killed with its target): nothing was running to stop.
            return;
        }

        tween.Kill(complete: false);
        base.KillAnimation();
    }

    /// <summary>Whether an immediate jump to the end value is due instead of a tween.</summary>
    protected bool PlaysImmediately => animDuration + delayed <= 0f || !GameObject.ActiveInHierarchy;

    /// <summary>
    /// Keeps <paramref name="tween"/> as the running one with the common completion: the kind's
    /// exact end value, the end action, <paramref name="afterCallBack"/>, the finish event.
    /// </summary>
    protected void Run(Tween tween, Action? setEnd, Action? callBack, Action? afterCallBack = null)
    {
        animTween = tween;
        tween.OnComplete(() =>
        {
            setEnd?.Invoke();
            callBack?.Invoke();
            afterCallBack?.Invoke();
            onFinishAnimationEvent.Invoke();

            // The end action may have started the next play; keep that one.
            if (animTween == tween)
            {
                animTween = null;
            }
        });
    }
}
