using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Kro_Animation;

/// <summary>
/// Fades a canvas group to <see cref="alphaValue"/> on scaled time with the library's default ease.
/// Unless <see cref="prevCanvasInteractable"/> is set, the group's input flags follow the end
/// opacity: only a group at full opacity takes input.
/// </summary>
public sealed class KroTweenCanvasGroup : KroTweenAnimation
{
    /// <summary>The group faded; when unset, <see cref="GetCanvas"/> provides one on this object.</summary>
    public CanvasGroup? target;

    /// <summary>End opacity, 0 to 1.</summary>
    public float alphaValue;

    /// <summary>When set, the group's input flags are never touched.</summary>
    public bool prevCanvasInteractable;

    /// <summary>The group faded: <see cref="target"/>, or the group of this object (added when missing), kept in <see cref="target"/>.</summary>
    public CanvasGroup GetCanvas => target ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>The group blocks input and is interactable exactly when <paramref name="value"/> is at least 1.</summary>
    public void VisibleRaycastTarget(float value)
    {
        var group = GetCanvas;
        var visible = value >= 1f;
        group.BlocksRaycasts = visible;
        group.Interactable = visible;
    }

    public override void Play(Action? callBack)
    {
        var group = GetCanvas;
        if (PlaysImmediately)
        {
            group.Alpha = alphaValue;
            FollowInput();
            return;
        }

        KillAnimation();
        var tween = group.DOFade(alphaValue, animDuration).SetDelay(delayed);
        Run(tween, null, callBack, FollowInput);
    }

    private void FollowInput()
    {
        if (!prevCanvasInteractable)
        {
            VisibleRaycastTarget(alphaValue);
        }
    }
}
