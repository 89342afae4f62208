/*
 * Checks how TimeLimitedText turns the seconds reported by an InfiniteTime into a label. Rig puts
 * both on one object and connects the timer's event to the label, so a tick of the runtime ends in
 * a write to the text. The tests then look at when that write is made or skipped.
 */
using Kro_Time;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Time;

public sealed class TimeLimitedTextTests
{
    private static (Runtime Runtime, InfiniteTime Timer, TimeLimitedText Label, Text Text) Rig()
    {
        var rt = World.Create(out _);
        var obj = rt.CreateObject("Time");
        var text = obj.AddComponent<Text>();
        var timer = obj.AddComponent<InfiniteTime>();
        var label = obj.AddComponent<TimeLimitedText>(t => t.timeText = text);
        timer.onElapsedTimeEvent.AddListener(label.In_Time_Remain);
        return (rt, timer, label, text);
    }

    [Fact]
    public void A_running_timer_rebuilds_the_text_only_when_the_shown_seconds_change()
    {
        var (rt, timer, _, text) = Rig();
        // The time runs 58.6, then 58.9 after three frames, 59.1 after two more and 60.1 after
        // another ten.
        timer.Play(58.5f);
        rt.Tick(0.1f);
        Assert.Equal("00:58", text.Value);
        var first = text.Value;

        // Still 58 whole seconds: the very same text object stays on the label.
        rt.Frames(3, 0.1f);
        Assert.Same(first, text.Value);

        rt.Frames(2, 0.1f);
        Assert.Equal("00:59", text.Value);
        rt.Frames(10, 0.1f);
        Assert.Equal("01:00", text.Value);

        // A new game starts again from zero.
        timer.SetStartTime(0f);
        Assert.Equal("00:00", text.Value);
    }

    [Fact]
    public void A_text_replaced_by_something_else_is_written_again_at_the_next_report()
    {
        var (rt, timer, label, text) = Rig();
        timer.Play(10.2f);
        rt.Tick(0.1f);
        Assert.Equal("00:10", text.Value);

        text.Value = "--:--";
        // Still second 10, so remembering the last seconds is not enough: the label's present text
        // has to be checked too.
        rt.Tick(0.1f);
        Assert.Equal("00:10", text.Value);

        // The same seconds on another label are written there too.
        var other = rt.CreateObject("Other").AddComponent<Text>();
        label.timeText = other;
        label.In_Time_Remain(10.5f);
        Assert.Equal("00:10", other.Value);
    }
}
