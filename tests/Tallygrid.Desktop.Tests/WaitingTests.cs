namespace Tallygrid.Desktop.Tests;

/// <summary>How the window's thread waits for a worker: pumping until it is done, reading only a finished task, the worker's own exception as it was thrown.</summary>
public sealed class WaitingTests
{
    [Fact]
    public void Pumping_takes_the_window_events_until_the_worker_is_done_and_returns_its_result()
    {
        var release = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var pumps = 0;
        var result = Waiting.Pumping(release.Task, () =>
        {
            // The worker finishes while the window is being pumped.
            if (++pumps == 3)
            {
                release.SetResult(42);
            }
        });

        Assert.Equal(42, result);
        Assert.True(pumps >= 3);
    }

    [Fact]
    public void A_task_still_running_is_not_read_and_a_failed_one_throws_its_own_exception()
    {
        var running = new TaskCompletionSource<int>();
        Assert.Throws<InvalidOperationException>(() => Waiting.Finished(running.Task));

        var failed = Task.FromException<int>(new IOException("the saves are locked"));
        Assert.Equal("the saves are locked", Assert.Throws<IOException>(() => Waiting.Finished(failed)).Message);
        Assert.Throws<IOException>(() => Waiting.Pumping(failed, () => { }));
    }
}
