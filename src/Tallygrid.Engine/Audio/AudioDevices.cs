using Tallygrid.Engine.Platform;

namespace Tallygrid.Engine.Audio;

/// <summary>Finds the audio device of a runtime.</summary>
public static class AudioDevices
{
    /// <summary>
    /// The runtime's <see cref="IAudioDevice"/> service. When none is set, a silent device is set in
    /// its place (and said once in the log), so every later lookup finds the same one.
    /// </summary>
    public static IAudioDevice Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var device = runtime.GetService<IAudioDevice>();
        if (device != null)
        {
            return device;
        }

        var silent = new SilentAudioDevice();
        runtime.SetService<IAudioDevice>(silent);
        runtime.Log.Info("no audio device set: running silent");
        return silent;
    }
}
