using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Game.Tests.Framework;

/// <summary>A component with no behaviour of its own: a host for sequences and a marker in templates.</summary>
internal sealed class Probe : SceneComponent
{
    public int Enables { get; private set; }

    protected override void OnEnable() => Enables++;
}

internal static class World
{
    public const float Frame = 1f / 60f;

    /// <summary>A runtime on a memory store whose log the test can read.</summary>
    public static Runtime Create(out RecordingLog log, IPreferenceStore? store = null)
    {
        log = new RecordingLog();
        return new Runtime(store ?? new MemoryPreferenceStore(), log: log);
    }

    public static void Frames(this Runtime runtime, int frames, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick(seconds);
        }
    }

    /// <summary>Ticks frames of <paramref name="step"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public static void Advance(this Runtime runtime, float seconds, float step = 0.05f)
    {
        var frames = (int)MathF.Round(seconds / step);
        runtime.Frames(frames, step);
    }

    public static T Add<T>(this Runtime runtime, string name, Action<T>? init = null, SceneObject? parent = null, bool active = true)
        where T : SceneComponent, new()
    {
        var obj = runtime.CreateObject(name, parent, active);
        return obj.AddComponent(init);
    }
}

/// <summary>A fresh folder under the system's temp folder, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tallygrid-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }
}
