/*
 * Tests the timers on a small runtime whose frames and clock are moved by hand. TimeLimited,
 * InfiniteTime and DestroyByTime are followed frame by frame, and AppBackgroundTimeTracker through
 * focus and pause signals with ticks between them. EventTime compares the clock with a start kept
 * in the preference store, so its tests move the clock or hand one store to two runtimes. Events
 * are collected in lists or counters, to show how often they fired as well as with what value.
 */
using System.Globalization;
using System.Text;
using Kro_Time;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Tests.Timers;

public class TimerTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// The fixed date and random seed make runs repeatable. A caller passes its own store to fill
    /// it beforehand or to keep it for a second runtime.
    /// </summary>
    private static Runtime NewRuntime(out ManualClock clock, IPreferenceStore? store = null)
    {
        clock = new ManualClock(new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Local));
        return new Runtime(store ?? new MemoryPreferenceStore(), clock, new SystemRandom(1), new RecordingLog());
    }

    [Fact]
    public void TimeLimited_fires_at_the_limit_frame_without_a_report_and_stays_paused_at_zero()
    {
        using var rt = NewRuntime(out _);
        var timer = rt.CreateObject("t").AddComponent<TimeLimited>();
        var remaining = new List<float>();
        var reached = 0;
        timer.onRemainTimeEvent.AddListener(remaining.Add);
        timer.onTimeLimitReachedEvent.AddListener(() => reached++);
        timer.TimeLimit = 1f;
        timer.Play();
        // 1.5 s against a limit of 1 s: the frames left over would reveal a second firing or a
        // restart.
        for (var i = 0; i < 15; i++)
        {
            rt.Tick(Frame);
        }

        Assert.Equal(1, reached);
        Assert.True(timer.isPaused);
        Assert.Equal(0f, timer.elapsedTime);
        // The limit takes about ten frames and the last makes no report, so nine are expected. The
        // margin allows for rounding when 0.1 is added repeatedly.
        Assert.True(remaining.Count is >= 8 and <= 10, $"{remaining.Count} reports");
        Assert.All(remaining, r => Assert.True(r > 0f));
    }

    [Fact]
    public void TimeLimited_played_from_an_elapsed_time_reports_remaining_from_just_under_the_difference()
    {
        using var rt = NewRuntime(out _);
        var timer = rt.CreateObject("t").AddComponent<TimeLimited>();
        var remaining = new List<float>();
        timer.onRemainTimeEvent.AddListener(remaining.Add);
        // A limit of 5 s with 2 s gone leaves 3 s, and the first frame takes off 0.1, hence about
        // 2.9.
        timer.Play(5f, 2f);
        rt.Tick(Frame);
        Assert.InRange(remaining[0], 2.85f, 2.95f);
    }

    [Fact]
    public void InfiniteTime_reports_a_set_start_once_and_waits_for_play_or_resume()
    {
        using var rt = NewRuntime(out _);
        var timer = rt.CreateObject("t").AddComponent<InfiniteTime>();
        var reports = new List<float>();
        timer.onElapsedTimeEvent.AddListener(reports.Add);
        timer.SetStartTime(42f);
        rt.Tick(Frame);
        rt.Tick(Frame);
        // The one report came from SetStartTime itself. The two frames added none, as the timer
        // was not running.
        Assert.Equal(new[] { 42f }, reports);

        // Lifting the pause is enough to start counting from 42, without a call to Play.
        timer.Paused(false);
        rt.Tick(Frame);
        Assert.Equal(42.1f, reports[^1], 3);
        timer.Stop();
        rt.Tick(Frame);
        Assert.Equal(42.1f, timer.ElapsedTime, 3);

        // Scaled time: a stopped game clock stops the timer.
        timer.Paused(false);
        rt.Time.TimeScale = 0f;
        rt.Tick(Frame);
        Assert.Equal(42.1f, timer.ElapsedTime, 3);
    }

    [Fact]
    public void TimeLimitedText_writes_minutes_and_seconds()
    {
        using var rt = NewRuntime(out _);
        var obj = rt.CreateObject("t");
        var text = obj.AddComponent<Text>();
        var label = obj.AddComponent<TimeLimitedText>(t => t.timeText = text);
        // The fraction is cut off, not rounded: 65.7 s is 65 whole seconds, so 01:05 and not
        // 01:06.
        label.In_Time_Remain(65.7f);
        Assert.Equal("01:05", text.Value);
    }

    [Fact]
    public void EventTime_with_a_start_90_minutes_ago_reports_time_up_then_counts_down_a_new_period()
    {
        var store = new MemoryPreferenceStore();
        using var rt = NewRuntime(out var clock, store);
        var start = clock.Now.AddMinutes(-90);
        store.SetString("key_event_time", start.Ticks.ToString(CultureInfo.InvariantCulture));
        var obj = rt.CreateObject("event");
        var display = rt.CreateObject("label", obj).AddComponent<Text>();
        var timer = obj.AddComponent<EventTime>(e => e._arrTimeDisplayText = new[] { display });
        var timeUp = new List<TimeSpan>();
        // The event hands over a plain object that holds a TimeSpan. It is the whole time since
        // the stored start, 90 minutes, and not the part beyond the hour.
        timer._onTimeUpEvent.AddListener(o => timeUp.Add((TimeSpan)o));

        rt.Tick(Frame);
        rt.Tick(Frame);

        Assert.Single(timeUp);
        Assert.Equal(90, timeUp[0].TotalMinutes, 1);
        // The new period begins at the present time, not where the old one ended, so the display
        // starts at a full hour.
        Assert.Equal(clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), store.GetString("key_event_time"));
        Assert.Equal("01:00:00", display.Value);
        // 3600 - 61 = 3539 s, which is 58 minutes and 59 seconds.
        clock.Advance(TimeSpan.FromSeconds(61));
        rt.Tick(Frame);
        Assert.Equal("00:58:59", display.Value);
    }

    [Fact]
    public void EventTime_without_a_stored_start_stores_one_and_a_second_start_reads_the_same()
    {
        var store = new MemoryPreferenceStore();
        string first;
        // The first runtime ends with this block, while the store lives on for the second.
        using (var rt = NewRuntime(out _, store))
        {
            rt.CreateObject("event").AddComponent<EventTime>();
            rt.Tick(Frame);
            first = store.GetString("key_event_time");
            Assert.NotEqual("", first);
        }

        using var again = NewRuntime(out var clock, store);
        // Both clocks begin at the same fixed time, so this is 5 minutes into the period, and the
        // event is still running.
        clock.Advance(TimeSpan.FromMinutes(5));
        var timer = again.CreateObject("event").AddComponent<EventTime>();
        again.Tick(Frame);
        Assert.Equal(first, store.GetString("key_event_time"));
        Assert.True(timer.IsEventPlaying);
    }

    /// <summary>
    /// From one day on the text holds days, hours and minutes and drops the seconds. Below that it
    /// holds hours, minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, 0, "01D:03:04")]
    [InlineData(0, 0, 59, 7, "00:59:07")]
    [InlineData(0, 1, 0, 0, "01:00:00")]
    public void EventTime_shows_days_from_one_day_on(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, EventTime.FormatRemaining(new TimeSpan(days, hours, minutes, seconds), new StringBuilder()));

    [Theory]
    [InlineData(29f, 0)]
    [InlineData(31f, 1)]
    public void Returning_after_time_in_the_background_fires_once_past_the_limit(float away, int expected)
    {
        using var rt = NewRuntime(out _);
        var tracker = rt.CreateObject("tracker").AddComponent<AppBackgroundTimeTracker>();
        var fired = 0;
        tracker._onBackgroundTimeExceeded.AddListener(() => fired++);
        rt.Tick(Frame);

        // Leaving sends a focus loss and a pause; coming back a focus gain and a resume.
        rt.SetApplicationFocus(false);
        rt.Tick(1f);
        rt.SetApplicationPause(true);
        // Together with the second before the pause this makes the full time away. For 31 s just
        // 30 s pass after the pause, so the case also shows that counting begins at the focus
        // loss.
        rt.Tick(away - 1f);
        rt.SetApplicationFocus(true);
        rt.SetApplicationPause(false);

        // Both return signals have arrived by now, so a count of 1 also means that the second did
        // not fire again.
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void A_focus_loss_then_a_pause_record_the_time_of_the_first()
    {
        using var rt = NewRuntime(out _);
        var tracker = rt.CreateObject("tracker").AddComponent<AppBackgroundTimeTracker>();
        rt.Tick(Frame);
        rt.SetApplicationFocus(false);
        var first = tracker._backgroundEnterTime;
        rt.Tick(0.3f);
        rt.SetApplicationPause(true);
        Assert.Equal(first, tracker._backgroundEnterTime);
    }

    [Fact]
    public void DestroyByTime_hides_after_its_time_since_each_activation_or_removes_once_after_start()
    {
        using var rt = NewRuntime(out _);
        var hidden = rt.CreateObject("hidden");
        hidden.AddComponent<DestroyByTime>(d =>
        {
            d.hideObject = true;
            d.destroyTime = 3f;
        });
        var removed = rt.CreateObject("removed");
        removed.AddComponent<DestroyByTime>(d => d.destroyTime = 3f);

        // 29 frames are 2.9 s, just short of the 3 s. Three more make 3.2 s, past it even with
        // rounding.
        for (var i = 0; i < 29; i++)
        {
            rt.Tick(Frame);
        }

        Assert.True(hidden.ActiveSelf);
        Assert.False(removed.IsDestroyed);
        for (var i = 0; i < 3; i++)
        {
            rt.Tick(Frame);
        }

        Assert.False(hidden.ActiveSelf);
        Assert.True(removed.IsDestroyed);

        // Activation starts the time afresh: the object outlasts another 2.9 s and is hidden by
        // 3.1 s. Had the old time run on, it would be hidden at once.
        hidden.SetActive(true);
        for (var i = 0; i < 29; i++)
        {
            rt.Tick(Frame);
        }

        Assert.True(hidden.ActiveSelf);
        rt.Tick(Frame);
        rt.Tick(Frame);
        Assert.False(hidden.ActiveSelf);
    }
}
