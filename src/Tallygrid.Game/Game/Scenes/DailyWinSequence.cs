using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;

namespace Kro_Calendar;

/// <summary>What the last daily win brought.</summary>
public sealed record DailyWinResult(DateTime Day, bool NewlyCompleted, int? GiftThreshold, int HintsAdded, bool MonthCompleted);

/// <summary>
/// Follows which game is being played and answers the win of a daily game, in this order: the
/// calendar marks the selected day, the screen counts it (gift, trophy), the trophy view checks
/// the month, and the day records are saved. The win popup of a daily game is the daily one.
/// Lives on an object that stays active, so it hears every start and every win. It runs inside
/// the board's win response, so the day flag, the gift's hints and the win's other changes are
/// written together.
/// </summary>
public sealed class DailyWinSequence : SceneComponent
{
    public CalendarGenerator? calendar;
    public CalendarScene? scene;
    public CalendarTrophy? trophy;
    public DaysCompletedOnMonthSO? records;
    public GameEventSO? _onDifficultItemClickedEvent;

    /// <summary>The opener of the win popup, and the popup it opens for other games and for daily ones.</summary>
    public KroPopupOpen? winOpener;
    public string winPopupId = "";
    public string dailyWinPopupId = "";

    /// <summary>Fired after a daily win has been answered and saved.</summary>
    public WiredCallback<DailyWinResult> onDailyWin = new();

    internal readonly GameEventData _difficultItemClickedEvent = new();

    /// <summary>Whether the game being played is a daily one.</summary>
    public bool IsDaily { get; private set; }

    public DailyWinResult? LastResult { get; private set; }

    protected override void OnEnable()
    {
        if (_onDifficultItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemClickedListener);
        }
    }

    protected override void OnDisable() => _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);

    private void DifficultItemClickedListener(object data)
    {
        if (data is not DifficultData mode)
        {
            return;
        }

        IsDaily = scene != null && ReferenceEquals(mode, scene._difficultData) && scene.PlayingDay != null;
        if (!IsDaily)
        {
            scene?.ClearPlayingDay();
        }

        if (winOpener != null)
        {
            winOpener.popupId = IsDaily ? dailyWinPopupId : winPopupId;
        }
    }

    /// <summary>Bound to the board's win: answers a daily game's win, ignores any other.</summary>
    public void In_GameWon()
    {
        if (!IsDaily || scene?.PlayingDay is not { } day || calendar == null)
        {
            return;
        }

        Answer(day);

        if (LastResult != null)
        {
            onDailyWin.Invoke(LastResult);
        }
    }

    private void Answer(DateTime day)
    {
        // The day won must be the one marked: show its month and select it if the calendar moved.
        if (calendar!.SelectedDayItem?.GetDateTime.Date != day)
        {
            if (calendar.CurrentDate.Year != day.Year || calendar.CurrentDate.Month != day.Month)
            {
                calendar.ChangedCalendar(day);
            }

            calendar.SelectDay(day.Day);
        }

        var newly = !scene!.SelectedDayAlreadyCompleted;
        var hintsBefore = scene._hintAmount?.value ?? 0;
        GiftBoxObtainRewards? gift = null;
        void Granted(GiftBoxObtainRewards g) => gift = g;
        scene._onGiftObtainedEvent.AddListener(Granted);
        var trophyWon = false;
        void Trophy() => trophyWon = true;
        scene._onUnlockNewTrophyEvent.AddListener(Trophy);
        try
        {
            calendar.UpdateDayCompleted();
            scene.OnDayCompleted(newly);
            trophy?.OnCheckMonthCompleted();
            records?.SaveData();
        }
        finally
        {
            scene._onGiftObtainedEvent.RemoveListener(Granted);
            scene._onUnlockNewTrophyEvent.RemoveListener(Trophy);
        }

        LastResult = new DailyWinResult(day, newly, gift?.ValueCanObtainRewards, (scene._hintAmount?.value ?? 0) - hintsBefore, trophyWon);
    }
}
