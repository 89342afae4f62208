/*
 * Checks the thread service that a runtime hands out: the shared one, which starts real threads,
 * and InlineThreads, which replaces it through SetService and does the work inside Start.
 */
using Tallygrid.Engine.Services;

namespace Tallygrid.Engine.Tests.Core;

public class ThreadServiceTests
{
    [Fact]
    public void Background_work_runs_on_its_own_thread_and_inline_work_before_start_returns()
    {
        using var runtime = new Runtime();
        Assert.Same(BackgroundThreads.Shared, BackgroundThreads.Of(runtime));

        var caller = Environment.CurrentManagedThreadId;
        var ran = new ManualResetEventSlim();
        var workerThread = 0;
        var handle = BackgroundThreads.Of(runtime).Start("work", () =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            ran.Set();
        });
        // The worker sets the event after storing its thread id, so the id can be read once Wait
        // returns true.
        Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(caller, workerThread);
        Assert.Equal("work", handle.Name);

        var inline = new InlineThreads();
        runtime.SetService<IThreadService>(inline);
        var order = new List<string>();
        var done = BackgroundThreads.Of(runtime).Start("inline", () =>
        {
            order.Add($"work on {(Environment.CurrentManagedThreadId == caller ? "caller" : "other")}");
            runtime.MainThread.Enqueue(() => order.Add("handed over"));
        });
        order.Add("returned");
        Assert.False(done.IsAlive);
        runtime.Tick(1f / 60f);
        // Inline work finishes before Start returns, but what it enqueues for the main thread
        // still waits for the Tick, as it would from a real thread.
        Assert.Equal(new[] { "work on caller", "returned", "handed over" }, order);
        Assert.Equal(1, inline.Started);
    }
}
