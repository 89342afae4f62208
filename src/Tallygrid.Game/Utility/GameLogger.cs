using Tallygrid.Engine;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Utility;

/// <summary>
/// The single entry point for diagnostics: a header and a list of values, written as the header
/// followed by the values' texts to the log of the thread's current runtime. Debug builds write
/// them; release builds write nothing (callers still build their arguments). A runtime can switch
/// its diagnostics on or off with <see cref="SetEnabled"/>, whatever the build: tests that read
/// the diagnostics switch them on, so they hold in both configurations.
/// </summary>
public static class GameLogger
{
    /// <summary>Whether a runtime that was not told otherwise writes diagnostics: debug builds only.</summary>
#if DEBUG
    public const bool EnabledByDefault = true;
#else
    public const bool EnabledByDefault = false;
#endif

    /// <summary>Switches the diagnostics of <paramref name="runtime"/> on or off (by default they follow the build).</summary>
    public static void SetEnabled(Runtime runtime, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.GetOrCreateState<Switch>().Enabled = enabled;
    }

    /// <summary>Whether <paramref name="runtime"/> writes diagnostics now.</summary>
    public static bool IsEnabled(Runtime runtime) => runtime.GetOrCreateState<Switch>().Enabled ?? EnabledByDefault;

    public static void Log(string infoHeader, params object?[]? args) => Write(LogLevel.Info, infoHeader, args, null);

    public static void LogColor(string infoHeader, Color color, params object?[]? args) => Write(LogLevel.Info, infoHeader, args, color);

    public static void LogError(string infoHeader, params object?[]? args) => Write(LogLevel.Error, infoHeader, args, null);

    /// <summary>The colour tag around <paramref name="infor"/>, as <see cref="StringBuilderUtility.CreateTextColor"/>.</summary>
    public static string SetLogColor(string infor, Color color) => StringBuilderUtility.CreateTextColor(infor, color);

    private static void Write(LogLevel level, string? infoHeader, object?[]? args, Color? color)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null || !IsEnabled(runtime))
        {
            return;
        }

        var message = args is null || args.Length == 0
            ? infoHeader ?? ""
            : (infoHeader ?? "") + StringBuilderUtility.AppendJoin(args);
        runtime.Log.Write(level, color is { } c ? SetLogColor(message, c) : message);
    }

    private sealed class Switch
    {
        public bool? Enabled;
    }
}
