using Tallygrid.Engine;

namespace Kro_Animation;

/// <summary>
/// Base of every animation component. An animation plays when its owner calls <see cref="Play"/>
/// (with an optional action for its end), when a wired callback calls
/// <see cref="In_KroAnimation_PlayNoCallback"/>, or on its first start when <see cref="isPlayStart"/>
/// is set. Derived animations read <see cref="dataAnimation"/> as their input for the next play.
/// </summary>
public abstract class KroAnimation : SceneComponent
{
    /// <summary>Play once, without an end action, on first start.</summary>
    public bool isPlayStart;

    /// <summary>Length of the animation, in seconds.</summary>
    public float animDuration;

    /// <summary>Wait before the animation moves, in seconds.</summary>
    public float delayed;

    /// <summary>Fired when an animation starts (only by the kinds that say so).</summary>
    public WiredCallback onStartAnimationEvent = new();

    /// <summary>Fired when an animation completes.</summary>
    public WiredCallback onFinishAnimationEvent = new();

    /// <summary>Fired when a running animation is stopped.</summary>
    public WiredCallback onKillAnimationEvent = new();

    /// <summary>Input for the next play; cleared when an animation is stopped.</summary>
    public object? dataAnimation;

    public float AnimDuration => animDuration;

    public void SetData(object? data) => dataAnimation = data;

    /// <summary>Stops the animation: clears <see cref="dataAnimation"/> and fires <see cref="onKillAnimationEvent"/>.</summary>
    public virtual void KillAnimation()
    {
        dataAnimation = null;
        onKillAnimationEvent.Invoke();
    }

    /// <summary>Starts the animation; <paramref name="callBack"/> (may be null) runs when it completes.</summary>
    public abstract void Play(Action? callBack);

    /// <summary>Entry for wiring: plays without an end action.</summary>
    public void In_KroAnimation_PlayNoCallback() => Play(null);

    protected override void Start()
    {
        if (isPlayStart)
        {
            Play(null);
        }
    }
}
