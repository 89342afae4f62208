/*
 * Runs a period that restarts itself, by comparing the wall clock with a stored start. Start
 * restores that start or begins a new one; Update then raises the countdown or the time-up
 * callback each frame and refreshes the labels. beginEventTime and endEventTime are set together,
 * and each new start is written through StoreStart, so the next run picks up the same period.
 */
using System.Globalization;
using System.Text;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Kro_Time;

/// <summary>
/// A repeating event period on the wall clock. The period's start is kept in the preference store
/// as a tick count, so a period runs on while the app is closed.
/// </summary>
public sealed class EventTime : SceneComponent
{
    internal int _durationMinuteEvent = 60;
    internal string _keyPrefabEvent = "key_event_time";
    internal Text[] _arrTimeDisplayText = Array.Empty<Text>();
    internal readonly WiredCallback<object> _onCountDownEvent = new();
    internal readonly WiredCallback<object> _onTimeUpEvent = new();
    internal bool _isUpdate;
    internal DateTime beginEventTime;
    internal DateTime endEventTime;
    private readonly StringBuilder timeTextBuilder = new();

    public bool IsEventPlaying => _isUpdate;

    protected override void Start()
    {
        var store = Runtime.Store;
        var stored = store.HasKey(_keyPrefabEvent) ? store.GetString(_keyPrefabEvent, "") : null;
        // The range check is needed because the DateTime constructor throws on ticks outside its
        // limits; such a number falls through to a new period instead.
        if (stored != null && long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) &&
            ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
        {
            beginEventTime = new DateTime(ticks, DateTimeKind.Local);
        }
        else
        {
            // No start yet, or one that is not a tick count: begin a new period now.
            beginEventTime = Runtime.Clock.Now;
            StoreStart();
        }

        endEventTime = beginEventTime.AddMinutes(_durationMinuteEvent);
        _isUpdate = true;
    }

    protected override void Update()
    {
        if (!_isUpdate)
        {
            return;
        }

        var now = Runtime.Clock.Now;
        var elapsed = now - beginEventTime;
        var remaining = endEventTime - now;
        // Whole minutes are compared: with a duration of 60, an elapsed 59:59 floors to 59 and
        // still counts down, while 60:00 ends the period.
        if ((long)Math.Floor(elapsed.TotalMinutes) < _durationMinuteEvent)
        {
            _onCountDownEvent.Invoke(remaining);
        }
        else
        {
            _onTimeUpEvent.Invoke(elapsed);
            // The next period starts now, not at the old end, so several periods missed while the
            // app was closed give one time-up call.
            beginEventTime = now;
            endEventTime = beginEventTime.AddMinutes(_durationMinuteEvent);
            StoreStart();
        }

        if (_arrTimeDisplayText.Length == 0)
        {
            return;
        }

        var text = FormatRemaining(remaining, timeTextBuilder);
        foreach (var label in _arrTimeDisplayText)
        {
            label.Value = text;
        }
    }

    /// <summary>"DDD:hh:mm" from one day on, else "hh:mm:ss".</summary>
    internal static string FormatRemaining(TimeSpan remaining, StringBuilder sb)
    {
        sb.Clear();
        if (remaining.TotalDays >= 1)
        {
            // One day, 2 hours and 3 minutes gives "01D:02:03"; the seconds are dropped.
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0:D2}D:{1:D2}:{2:D2}", (int)remaining.TotalDays, remaining.Hours, remaining.Minutes);
        }
        else
        {
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);
        }

        return sb.ToString();
    }

    public void StartNewEventTime()
    {
        beginEventTime = Runtime.Clock.Now;
        endEventTime = beginEventTime.AddMinutes(_durationMinuteEvent);
        StoreStart();
        _isUpdate = true;
    }

    /// <summary>
    /// Halts only the updates; the stored start stays, so the period keeps ageing by the clock.
    /// </summary>
    public void StopCountTime() => _isUpdate = false;

    private void StoreStart() =>
        Runtime.Store.SetString(_keyPrefabEvent, beginEventTime.Ticks.ToString(CultureInfo.InvariantCulture));
}
