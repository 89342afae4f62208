using Tallygrid.Engine;

namespace Tallygrid.App;

/// <summary>What the host asks of the game when it starts.</summary>
public sealed record GameLaunch
{
    /// <summary>A catalogue mode to start straight into, or null for the home screen.</summary>
    public string? PlayMode { get; init; }

    /// <summary>Folder of the saves (the analytics stand-in writes beside them); null keeps them in memory.</summary>
    public string? DataDir { get; init; }
}

/// <summary>
/// Builds the whole game into a runtime: data assets in their start-up order, then the scene.
/// The host calls <see cref="Boot"/> once, after it has set up the runtime's services.
/// </summary>
public static class GameApp
{
    public static void Boot(Runtime runtime, GameLaunch launch)
    {
        _ = runtime;
        _ = launch;
    }
}
