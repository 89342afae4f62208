/*
 * Checks the queue that hands work from any thread to the thread that ticks the runtime. Enqueue
 * stores an action, and the next Tick runs what was waiting when it began.
 */
using Tallygrid.Engine;

namespace Tallygrid.Engine.Tests.Core;

public class DispatchTests
{
    [Fact]
    public void An_action_queued_from_another_thread_runs_on_the_next_frame_on_the_main_thread()
    {
        using var rt = TestRuntime.Create(out _);
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var worker = new Thread(() => rt.MainThread.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        // Join ensures that the action is already queued, so null here means that it waits for the
        // Tick.
        Assert.Null(ranOn);
        rt.Tick(0.01f);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Actions_queued_by_a_queued_action_wait_for_the_next_frame_and_failures_are_logged()
    {
        using var rt = TestRuntime.Create(out var log);
        var order = new List<int>();
        rt.MainThread.Enqueue(() => throw new InvalidOperationException("queued failure"));
        rt.MainThread.Enqueue(() =>
        {
            order.Add(1);
            rt.MainThread.Enqueue(() => order.Add(2));
        });
        rt.Tick(0.01f);
        // The action queued first throws, yet the one after it runs in the same frame. The action
        // queued from inside it is held back, so a queue that refills itself cannot keep a frame
        // from ending.
        Assert.Equal(new[] { 1 }, order);
        rt.Tick(0.01f);
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Contains(log.Messages, m => m.Contains("queued failure"));
    }

    [Fact]
    public void Many_threads_can_fill_the_queue_at_once_and_nothing_is_lost()
    {
        using var rt = TestRuntime.Create(out _);
        var count = 0;
        // The plain count++ needs no lock: the Enqueue calls run in parallel, but the increments
        // run one after another inside Tick.
        Parallel.For(0, 1000, _ => rt.MainThread.Enqueue(() => count++));
        rt.Tick(0.01f);
        Assert.Equal(1000, count);
    }
}
