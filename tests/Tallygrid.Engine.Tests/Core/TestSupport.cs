/*
 * Gives the core tests a runtime with a readable log, a way to tick many frames, and two
 * components to put on objects. Recorder turns lifecycle calls into journal lines, and Host
 * carries sequences without adding calls of its own.
 */
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Engine.Tests.Core;

/// <summary>A component that records every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : SceneComponent
{
    /// <summary>
    /// Set this in the AddComponent callback, which runs before Awake. Set later, the Awake and
    /// OnEnable entries of an active object go to the default list instead of the shared one.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// Runs after the "Update" entry is written, so a callback that throws still leaves that entry.
    /// </summary>
    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A component that does nothing of its own; tests start sequences on it.</summary>
internal sealed class Host : SceneComponent
{
}

internal static class TestRuntime
{
    /// <summary>
    /// The new runtime also becomes Runtime.Current. The caller disposes it, and its clock stands
    /// still until Tick is called.
    /// </summary>
    public static Runtime Create(out RecordingLog log)
    {
        log = new RecordingLog();
        return new Runtime(log: log);
    }

    /// <summary>Ticks <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public static void Frames(this Runtime runtime, int frames, float seconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick(seconds);
        }
    }
}
