using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Popup;

/// <summary>
/// How a popup appears and goes away. Content wires <see cref="In_Show"/> to the popup's show
/// callback and <see cref="In_Hide"/> to its hide callback. Showing activates the object, fades the
/// dim <see cref="backdrop"/> in and scales the <see cref="panel"/> in from
/// <see cref="startScale"/> with an overshoot while it fades in; hiding runs the reverse and then
/// deactivates the object. Both run on unscaled time, so they move while the game is paused, and a
/// show that interrupts a hide (or the other way round) takes over from where the values stand.
/// While hiding, the panel takes no taps (they land on the backdrop), so a second tap cannot close
/// the popup below.
/// </summary>
public sealed class PopupView : SceneComponent
{
    /// <summary>The dim layer behind the panel; faded between 0 and 1.</summary>
    public CanvasGroup? backdrop;

    /// <summary>The panel that scales in and out.</summary>
    public RectTransform? panel;

    /// <summary>The panel's opacity and input switch.</summary>
    public CanvasGroup? panelGroup;

    /// <summary>Seconds of the show; the hide takes four fifths of it.</summary>
    public float duration = 0.25f;

    /// <summary>The panel's scale when it starts to appear and when it has gone.</summary>
    public float startScale = 0.85f;

    /// <summary>Move the popup's object to the end of its siblings on show, so the newest popup draws on top.</summary>
    public bool bringToFront = true;

    /// <summary>Id of the sound played on show; empty plays none.</summary>
    public string showSound = "popup";

    /// <summary>Fired when the show has finished moving.</summary>
    public WiredCallback onShown = new();

    /// <summary>Fired after the hide has finished and the object is deactivated.</summary>
    public WiredCallback onHidden = new();

    /// <summary>True from a hide until it finishes (or a show takes over).</summary>
    public bool IsHiding { get; private set; }

    public void In_Show()
    {
        var resume = IsHiding;
        IsHiding = false;
        KillTweens();
        GameObject.SetActive(true);
        if (bringToFront)
        {
            GameObject.SetAsLastSibling();
        }

        SetPanelInput(true);

        if (!string.IsNullOrEmpty(showSound))
        {
            Kro_Audio.AudioManager.Instance?.Play(showSound);
        }

        if (duration <= 0f)
        {
            SetShown();
            onShown.Invoke();
            return;
        }

        // Start from nothing, unless a hide was under way: then turn back from where it stands.
        if (!resume)
        {
            SetHidden();
        }

        Tween? last = null;
        if (backdrop != null)
        {
            last = backdrop.DOFade(1f, duration * 0.8f).SetEase(Ease.OutQuad).SetUpdate(true);
        }

        if (panelGroup != null)
        {
            last = panelGroup.DOFade(1f, duration * 0.8f).SetEase(Ease.OutQuad).SetUpdate(true);
        }

        if (panel != null)
        {
            last = panel.DOScale(1f, duration).SetEase(Ease.OutBack).SetUpdate(true);
        }

        if (last == null)
        {
            onShown.Invoke();
            return;
        }

        last.OnComplete(onShown.Invoke);
    }

    public void In_Hide()
    {
        KillTweens();
        if (!GameObject.ActiveSelf)
        {
            IsHiding = false;
            return;
        }

        IsHiding = true;
        SetPanelInput(false);

        var hideDuration = duration * 0.8f;
        if (hideDuration <= 0f)
        {
            FinishHide();
            return;
        }

        Tween? last = null;
        if (panel != null)
        {
            last = panel.DOScale(startScale, hideDuration).SetEase(Ease.InBack).SetUpdate(true);
        }

        if (panelGroup != null)
        {
            last = panelGroup.DOFade(0f, hideDuration).SetEase(Ease.InQuad).SetUpdate(true);
        }

        if (backdrop != null)
        {
            last = backdrop.DOFade(0f, hideDuration).SetEase(Ease.InQuad).SetUpdate(true);
        }

        if (last == null)
        {
            FinishHide();
            return;
        }

        last.OnComplete(FinishHide);
    }

    private void FinishHide()
    {
        IsHiding = false;
        SetPanelInput(true);
        GameObject.SetActive(false);
        onHidden.Invoke();
    }

    /// <summary>
    /// Switches the panel's controls and hits on or off. Off while hiding: a tap then lands on the
    /// backdrop, so close controls, which act on whatever popup is topmost, cannot close the next one.
    /// </summary>
    private void SetPanelInput(bool on)
    {
        if (panelGroup != null)
        {
            panelGroup.Interactable = on;
            panelGroup.BlocksRaycasts = on;
        }
    }

    private void SetHidden()
    {
        if (backdrop != null)
        {
            backdrop.Alpha = 0f;
        }

        if (panelGroup != null)
        {
            panelGroup.Alpha = 0f;
        }

        if (panel != null)
        {
            panel.LocalScale = new Vector2(startScale, startScale);
        }
    }

    private void SetShown()
    {
        if (backdrop != null)
        {
            backdrop.Alpha = 1f;
        }

        if (panelGroup != null)
        {
            panelGroup.Alpha = 1f;
        }

        if (panel != null)
        {
            panel.LocalScale = Vector2.One;
        }
    }

    private void KillTweens()
    {
        backdrop?.DOKill();
        panelGroup?.DOKill();
        panel?.DOKill();
    }
}
