using Tallygrid.Engine;
using Tallygrid.Engine.Platform;

namespace Kro_Audio;

/// <summary>
/// The start-up hook that creates the audio manager before the first scene: it instantiates the
/// template registered under <see cref="ResourcePath"/>, whose manager then registers itself as the
/// single instance and lives for the whole run.
/// </summary>
public static class AudioManagerInitializeOnLoad
{
    public const string ResourcePath = "AudioManager";

    /// <summary>Creates the manager in the thread's current runtime.</summary>
    public static void CreateAudioManager() => CreateAudioManager(Runtime.Current);

    /// <summary>Creates the manager in <paramref name="runtime"/>; returns its object, or null (logged) when no template is registered.</summary>
    public static SceneObject? CreateAudioManager(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var template = runtime.LoadResource(ResourcePath);
        if (template == null)
        {
            runtime.Log.Error($"no template '{ResourcePath}' in the resources: the game runs without sound");
            return null;
        }

        return template.Instantiate(runtime);
    }
}
