/*
 * Steps a runtime by hand to check when a component's coroutines and delayed calls resume, stop or
 * are refused. A test starts one or more sequences, usually through WaitThen, advances time with
 * Tick or Frames, and then reads a flag, counter or list that the callback wrote. Since the frame
 * lengths are given by the test, the expected frame can be worked out exactly, apart from float
 * rounding. Each test creates and disposes its own runtime, so no time or objects carry over.
 */
using System.Collections;
using Tallygrid.Engine;

namespace Tallygrid.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// Yields the given object once and then calls done, so done runs at the moment the engine ends
    /// that wait. A null wait is allowed and means the next frame.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(0.1f, 5, 6)]   // 0.5 s is reached on the fifth frame of 0.1 s (float steps, tolerance)
    [InlineData(0.2f, 3, 3)]   // 0.6 s at the third frame
    [InlineData(0.25f, 2, 2)]
    [InlineData(0.3f, 2, 2)]
    public void A_scaled_wait_resumes_on_the_first_frame_at_or_past_its_time(float frame, int earliest, int latest)
    {
        using var rt = TestRuntime.Create(out _);
        var host = rt.CreateObject("h").AddComponent<Host>();
        // Stays at -1 if the wait never resumes, which then falls outside the expected range.
        var resumedAt = -1;
        var frames = 0;
        // The lambda captures the variable frames, not its value now, so it records the frame
        // being ticked when the wait ends.
        host.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => resumedAt = frames));
        while (frames < 20 && resumedAt < 0)
        {
            // Counted before the tick, so a resume during the first tick gives 1. With 0.2 s
            // frames the time goes 0.2, 0.4, 0.6, and the 0.5 s wait ends on frame 3.
            frames++;
            rt.Tick(frame);
        }

        Assert.InRange(resumedAt, earliest, latest);
        Assert.True(rt.Time.Time >= 0.5 - 1e-6);
    }

    [Fact]
    public void A_wait_never_resumes_when_its_component_was_deactivated_first()
    {
        using var rt = TestRuntime.Create(out _);
        var obj = rt.CreateObject("h");
        var host = obj.AddComponent<Host>();
        var ran = false;
        host.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => ran = true));
        rt.Tick(0.3f);
        obj.SetActive(false);
        // Brings the elapsed time to 0.6 s, past the 0.5 s wait, while the object is inactive. The
        // ten frames after reactivation add another second, so a wait that was merely paused would
        // show up too.
        rt.Tick(0.3f);
        obj.SetActive(true);
        rt.Frames(10, 0.1f);
        Assert.False(ran);
    }

    [Fact]
    public void Real_time_waits_ignore_a_time_scale_of_zero_and_scaled_waits_stand_still()
    {
        using var rt = TestRuntime.Create(out _);
        var host = rt.CreateObject("h").AddComponent<Host>();
        var real = false;
        var scaled = false;
        rt.Time.TimeScale = 0;
        host.StartCoroutine(WaitThen(new WaitForSecondsRealtime(0.3f), () => real = true));
        host.StartCoroutine(WaitThen(new WaitForSeconds(0.3f), () => scaled = true));
        // Four frames make 0.4 s of real time, past the 0.3 s wait; the check against 0.39 leaves
        // room for rounding.
        rt.Frames(4, 0.1f);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(0, rt.Time.Time);
        Assert.True(rt.Time.UnscaledTime > 0.39);
    }

    [Fact]
    public void End_of_frame_runs_after_every_tick_of_that_frame()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        rt.CreateObject("r").AddComponent<Recorder>(r => r.Journal = journal);
        var host = rt.CreateObject("h").AddComponent<Host>();
        host.StartCoroutine(WaitThen(WaitForEndOfFrame.Instance, () => journal.Add("eof")));
        rt.Tick(0.01f);
        Assert.Equal("eof", journal[^1]);
        // Shows that ordinary ticks were journalled in this frame, without which being last would
        // prove nothing.
        Assert.Contains("r.LateUpdate", journal);
        Assert.Single(journal, "eof");
    }

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_yield_and_nested_sequences_run_in_order()
    {
        using var rt = TestRuntime.Create(out _);
        var host = rt.CreateObject("h").AddComponent<Host>();
        var steps = new List<string>();

        IEnumerator Inner()
        {
            steps.Add("inner-1");
            yield return null;
            steps.Add("inner-2");
        }

        IEnumerator Outer()
        {
            steps.Add("outer-1");
            yield return Inner();
            steps.Add("outer-2");
        }

        var co = host.StartCoroutine(Outer());
        // No tick has happened yet: starting the outer sequence also runs the nested one up to its
        // own first yield.
        Assert.Equal(new[] { "outer-1", "inner-1" }, steps);
        rt.Tick(0.01f);
        // A single tick ends the inner sequence and carries on with the outer one, so returning
        // from a nested sequence costs no extra frame.
        Assert.Equal(new[] { "outer-1", "inner-1", "inner-2", "outer-2" }, steps);
        Assert.True(co!.IsDone);
    }

    [Fact]
    public void A_next_frame_yield_and_a_zero_wait_both_take_one_frame()
    {
        using var rt = TestRuntime.Create(out _);
        var host = rt.CreateObject("h").AddComponent<Host>();
        var count = 0;
        host.StartCoroutine(WaitThen(null!, () => count++));
        host.StartCoroutine(WaitThen(new WaitForSeconds(0), () => count++));
        host.Invoke(0, () => count++);
        // Even a zero wait must not finish inside the call that starts it.
        Assert.Equal(0, count);
        rt.Tick(0.01f);
        Assert.Equal(3, count);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_component_is_refused_with_a_log_line()
    {
        using var rt = TestRuntime.Create(out var log);
        var host = rt.CreateObject("h", active: false).AddComponent<Host>();
        Assert.Null(host.StartCoroutine(WaitThen(null!, () => { })));
        Assert.Contains(log.Messages, m => m.Contains("inactive"));
    }

    [Fact]
    public void StopAllCoroutines_ends_every_sequence_of_that_component_only()
    {
        using var rt = TestRuntime.Create(out _);
        var a = rt.CreateObject("a").AddComponent<Host>();
        var b = rt.CreateObject("b").AddComponent<Host>();
        var ran = new List<string>();
        a.StartCoroutine(WaitThen(null!, () => ran.Add("a")));
        b.StartCoroutine(WaitThen(null!, () => ran.Add("b")));
        a.StopAllCoroutines();
        rt.Frames(2);
        Assert.Equal(new[] { "b" }, ran);
    }

    [Theory]
    [InlineData("its own component stops it")]
    [InlineData("its object is hidden")]
    public void A_sequence_stopped_by_its_own_last_step_ends_quietly(string how)
    {
        using var rt = TestRuntime.Create(out var log);
        var obj = rt.CreateObject("h");
        var host = obj.AddComponent<Host>();
        var ran = 0;
        host.Invoke(0.1f, () =>
        {
            ran++;
            // The theory text doubles as the switch: any other wording takes the else branch, so
            // change it here and in the attribute together.
            if (how == "its own component stops it")
            {
                host.StopAllCoroutines();
            }
            else
            {
                obj.SetActive(false);
            }
        });
        // Runs to 0.25 s, well past the 0.1 s delay, so a second call or a late exception would be
        // noticed.
        rt.Frames(5, 0.05f);
        Assert.Equal(1, ran);
        Assert.DoesNotContain(log.Messages, m => m.Contains("Exception"));
    }
}
