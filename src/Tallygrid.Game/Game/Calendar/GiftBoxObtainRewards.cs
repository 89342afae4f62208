using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Kro_Calendar;

/// <summary>
/// One gift box of a progress row: it stands for a threshold (days completed, levels won) and is
/// shown closed below it and opened at or above it. Its owner decides when the threshold is met and
/// what the gift gives; the box only shows it, at once (<see cref="VisibleCompletedObjsImmediately"/>)
/// or with its opening animation (<see cref="PlayCompleteAnimation"/>). The looks are wired to the
/// three callbacks.
/// </summary>
public sealed class GiftBoxObtainRewards : SceneComponent
{
    /// <summary>Optional label that shows the threshold in plain decimal.</summary>
    public Text? valueCanObtainRewardsText;

    /// <summary>Fired by <see cref="PlayCompleteAnimation"/>: the box opens with animation.</summary>
    public WiredCallback onCompleteAnimationEvent = new();

    /// <summary>Fired by <see cref="VisibleCompletedObjsImmediately"/> with true: the box is shown opened at once.</summary>
    public WiredCallback onCompleteImmediately = new();

    /// <summary>Fired by <see cref="VisibleCompletedObjsImmediately"/> with false: the box is shown closed at once.</summary>
    public WiredCallback onUnCompleteImmediately = new();

    private RectTransform? rect;

    /// <summary>The threshold this box stands for.</summary>
    public int ValueCanObtainRewards { get; private set; }

    /// <summary>This box's rectangle transform (fetched on first use).</summary>
    public RectTransform GetRect => rect ??= Transform;

    /// <summary>Sets the threshold and writes it into the label, when there is one.</summary>
    public void Setup(int dayComplete)
    {
        if (valueCanObtainRewardsText != null)
        {
            valueCanObtainRewardsText.Value = dayComplete.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        ValueCanObtainRewards = dayComplete;
    }

    /// <summary>Shows the box opened (<paramref name="complete"/>) or closed, without animation.</summary>
    public void VisibleCompletedObjsImmediately(bool complete)
    {
        if (complete)
        {
            onCompleteImmediately.Invoke();
        }
        else
        {
            onUnCompleteImmediately.Invoke();
        }
    }

    /// <summary>Opens the box with its animation.</summary>
    public void PlayCompleteAnimation() => onCompleteAnimationEvent.Invoke();
}
