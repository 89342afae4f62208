using Tallygrid.Engine;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Utility;

/// <summary>
/// The single entry point for diagnostics: a header and a list of values. Debug builds write the
/// header followed by the values' texts to the log of the thread's current runtime; release builds
/// write nothing (callers still build their arguments).
/// </summary>
public static class GameLogger
{
    public static void Log(string infoHeader, params object?[]? args)
    {
#if DEBUG
        Write(LogLevel.Info, infoHeader, args, null);
#endif
    }

    public static void LogColor(string infoHeader, Color color, params object?[]? args)
    {
#if DEBUG
        Write(LogLevel.Info, infoHeader, args, color);
#endif
    }

    public static void LogError(string infoHeader, params object?[]? args)
    {
#if DEBUG
        Write(LogLevel.Error, infoHeader, args, null);
#endif
    }

    /// <summary>The colour tag around <paramref name="infor"/>, as <see cref="StringBuilderUtility.CreateTextColor"/>.</summary>
    public static string SetLogColor(string infor, Color color) => StringBuilderUtility.CreateTextColor(infor, color);

#if DEBUG
    private static void Write(LogLevel level, string? infoHeader, object?[]? args, Color? color)
    {
        var log = Runtime.CurrentOrNull?.Log;
        if (log is null)
        {
            return;
        }

        var message = args is null || args.Length == 0
            ? infoHeader ?? ""
            : (infoHeader ?? "") + StringBuilderUtility.AppendJoin(args);
        log.Write(level, color is { } c ? SetLogColor(message, c) : message);
    }
#endif
}
