namespace Tallygrid.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The platform log. Game diagnostics and runtime faults end here.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Writes to standard error, one line per entry.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}

/// <summary>Keeps every entry so that tests can read what was logged; optionally forwards.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();
    private readonly ILog? _forward;

    public RecordingLog(ILog? forward = null) => _forward = forward;

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add((level, message));
        _forward?.Write(level, message);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
