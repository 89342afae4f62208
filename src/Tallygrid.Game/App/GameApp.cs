using Kro_Audio;
using Tallygrid.Ads.StandIn;
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;

namespace Tallygrid.App;

/// <summary>What the host asks of the game when it starts.</summary>
public sealed record GameLaunch
{
    /// <summary>A catalogue mode to start straight into, or null for the home screen.</summary>
    public string? PlayMode { get; init; }

    /// <summary>Makes the boards of this run reproducible: the n-th new board comes from this seed.</summary>
    public int? BoardSeed { get; init; }

    /// <summary>A board code to start straight into (the board it names, in the mode of its size).</summary>
    public Grid.BoardCode? Code { get; init; }

    /// <summary>Folder of the saves (the analytics stand-in writes beside them); null keeps events in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Open the tutorial when this is the player's first start (and no mode is asked for).</summary>
    public bool FirstStartTutorial { get; init; } = true;
}

/// <summary>
/// Builds the whole game into a runtime, in the start-up order: the audio manager from its
/// template, then the data assets, then the scene; finally the launch request is honoured.
/// The host calls <see cref="Boot"/> once, after it has set up the runtime's own services.
/// </summary>
public static class GameApp
{
    public static GameScene Boot(Runtime runtime, GameLaunch launch)
    {
        // The local stand-ins, unless the host (or a test) brought its own services.
        if (runtime.GetService<IAdService>() == null)
        {
            StandInServices.Install(runtime, launch.DataDir);
        }

        if (runtime.GetService<IAppOpenAdNetwork>() == null)
        {
            runtime.SetService<IAppOpenAdNetwork>(new LocalAppOpenAdNetwork(runtime));
        }

        if (runtime.GetService<IAnalyticsService>() == null)
        {
            runtime.SetService<IAnalyticsService>(new RecordingAnalytics());
        }

        var assets = new GameAssets(runtime);
        AudioManagerTemplate.Register(runtime, assets.Sounds, assets.Values, assets.Channels);
        AudioManagerInitializeOnLoad.CreateAudioManager(runtime);

        var scene = GameScene.Build(runtime, assets);
        scene.Play.Board._boardSeed = launch.BoardSeed;
        scene.Progress.Popup._dataFolder = launch.DataDir;
        var texts = assets.Texts.SearchWord;
        if (runtime.GetService<IAdService>() is LocalAdService ads)
        {
            ads.TextLookup = texts.Search;
        }
        if (launch.Code is { } code)
        {
            scene.SaveTrigger.Invoke(0f, () => scene.PlayCode(code));
        }
        else if (launch.PlayMode != null)
        {
            var index = assets.Catalogue.IndexOf(launch.PlayMode);
            if (index < 0)
            {
                runtime.Log.Warning($"there is no mode '{launch.PlayMode}'; modes: {string.Join(", ", assets.Catalogue.Container.Select(m => m.name))}");
                index = 0;
            }

            // On the first frame's timed sequences, once every component (and pool) has started.
            var mode = assets.Catalogue.Container[index];
            scene.SaveTrigger.Invoke(0f, () => scene.StartMode(mode));
        }
        else if (launch.FirstStartTutorial)
        {
            // Before anything else a first start may open (the daily bonus waits for the tutorial).
            scene.SaveTrigger.Invoke(0f, scene.Tutorial.FirstStart.PlayIfFirstStart);
        }

        return scene;
    }
}
