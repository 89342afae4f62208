using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Kro_Calendar;

/// <summary>
/// One day cell of the month grid: its number, a completion mark once the day is won, a selection
/// mark, and the locked look of a day still to come. Taps on a locked day are ignored.
/// </summary>
public sealed class DayItem : SceneComponent, IPointerDownHandler
{
    public ColorVariableSO? _colorDayNormalText;
    public ColorVariableSO? _colorDayLockedText;
    public ColorVariableSO? _colorDayHighlightText;
    public SceneObject? completeObj;
    public SceneObject? currentObj;
    public Text? dayText;

    /// <summary>Shown on today's cell.</summary>
    public SceneObject? todayObj;

    /// <summary>Shown while the day is locked (the locked face).</summary>
    public SceneObject? lockedObj;

    /// <summary>The cell's press look (optional); it takes no presses while the day is locked.</summary>
    public Button? button;

    /// <summary>Fired at the end of every <see cref="Setup"/>.</summary>
    public WiredCallback _onSetupEvent = new();

    /// <summary>Fired when the day is marked completed after a win.</summary>
    public WiredCallback _onCompletedAnimationEvent = new();

    /// <summary>The day lies in the future: taps are ignored.</summary>
    public bool isLocked;

    /// <summary>Who is told of a tap (the calendar's selection).</summary>
    public Action<DayItem>? onPointerDownClicked;

    /// <summary>The day's date (midnight).</summary>
    public DateTime GetDateTime { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>Whether the selection mark is shown.</summary>
    public bool IsCurrent => currentObj?.ActiveSelf ?? false;

    /// <summary>Shows the day <paramref name="currentDateTime"/>, completed or not, and clears the tap listener.</summary>
    public void Setup(bool complete, DateTime currentDateTime)
    {
        if (dayText != null)
        {
            dayText.Value = currentDateTime.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        IsCompleted = complete;
        GetDateTime = currentDateTime;
        VisibleCurrent(false);
        onPointerDownClicked = null;
        VisibleCompleteObj(complete);
        VisibleDayTextObj(!complete);
        var now = Runtime.Clock.Now;
        isLocked = (now - currentDateTime).TotalDays < 0;
        todayObj?.SetActive(currentDateTime.Date == now.Date);
        lockedObj?.SetActive(isLocked);
        if (button != null)
        {
            button.Interactable = !isLocked;
        }

        ColourNumber();
        _onSetupEvent.Invoke();
    }

    /// <summary>Shows or hides the selection mark; the number takes the highlight colour while selected.</summary>
    public void VisibleCurrent(bool visible)
    {
        currentObj?.SetActive(visible);
        if (visible)
        {
            if (dayText != null && _colorDayHighlightText != null)
            {
                dayText.Color = _colorDayHighlightText.VariableCustom;
            }
        }
        else
        {
            ColourNumber();
        }
    }

    public void VisibleCompleteObj(bool visible) => completeObj?.SetActive(visible);

    public void VisibleDayTextObj(bool visible) => dayText?.GameObject.SetActive(visible);

    /// <summary>The day was just won: the completion mark replaces the number.</summary>
    public void AnimationComplete()
    {
        VisibleCompleteObj(true);
        _onCompletedAnimationEvent.Invoke();
        VisibleDayTextObj(false);
        IsCompleted = true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isLocked)
        {
            return;
        }

        onPointerDownClicked?.Invoke(this);
    }

    private void ColourNumber()
    {
        var colour = isLocked ? _colorDayLockedText : _colorDayNormalText;
        if (dayText != null && colour != null)
        {
            dayText.Color = colour.VariableCustom;
        }
    }
}
