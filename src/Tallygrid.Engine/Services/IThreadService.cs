namespace Tallygrid.Engine.Services;

/// <summary>A piece of work running away from the frame, as <see cref="IThreadService.Start"/> started it.</summary>
public interface IWorkerThread
{
    string Name { get; }

    /// <summary>Whether the work is still running.</summary>
    bool IsAlive { get; }
}

/// <summary>
/// Starts work on threads of its own. Work hands its result to the main thread through
/// <see cref="Runtime.MainThread"/>. A runtime without this service uses <see cref="BackgroundThreads"/>.
/// </summary>
public interface IThreadService
{
    IWorkerThread Start(string name, Action work);
}

/// <summary>Each piece of work on a new background thread (one that does not keep the process alive).</summary>
public sealed class BackgroundThreads : IThreadService
{
    public static readonly BackgroundThreads Shared = new();

    public IWorkerThread Start(string name, Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = name };
        thread.Start();
        return new Handle(thread);
    }

    /// <summary>The thread service of <paramref name="runtime"/>: its own, or the background threads.</summary>
    public static IThreadService Of(Runtime runtime) => runtime.GetService<IThreadService>() ?? Shared;

    private sealed class Handle(Thread thread) : IWorkerThread
    {
        public string Name => thread.Name ?? "";

        public bool IsAlive => thread.IsAlive;
    }
}

/// <summary>
/// Runs each piece of work at once, on the calling thread, before <see cref="Start"/> returns (for
/// tests: what the work hands to the main thread is there at the next frame, with no waiting).
/// </summary>
public sealed class InlineThreads : IThreadService
{
    /// <summary>How many pieces of work ran.</summary>
    public int Started { get; private set; }

    public IWorkerThread Start(string name, Action work)
    {
        Started++;
        work();
        return new Done(name);
    }

    private sealed record Done(string Name) : IWorkerThread
    {
        public bool IsAlive => false;
    }
}
