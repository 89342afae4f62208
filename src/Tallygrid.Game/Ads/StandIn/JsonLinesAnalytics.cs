using System.Text;
using System.Text.Json;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Ads.StandIn;

/// <summary>
/// The analytics service of the desktop game: every event becomes one compact JSON line appended to
/// <see cref="FileName"/> in a folder, <c>{"time":"2024-06-01T12:00:00.000+02:00","event":NAME,"params":{...}}</c>,
/// with the local time of the clock and the parameters in the order given. Each event opens the
/// file, appends its line, flushes it to the disk and closes the file again, so a killed process
/// loses at most the event being written. A failure to write is logged once (until a later write
/// succeeds again) and never thrown: analytics must not break the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly ILog? _log;
    private readonly MemoryStream _buffer = new();
    private bool _failing;

    /// <param name="folder">Folder of the file; created when missing.</param>
    /// <param name="clock">Source of the local time of each event (the system clock by default).</param>
    /// <param name="log">Where a write failure is reported.</param>
    public JsonLinesAnalytics(string folder, IClock? clock = null, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _clock = clock ?? new SystemClock();
        _log = log;
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Events written to the file so far.</summary>
    public int WrittenCount { get; private set; }

    /// <summary>Events lost to write failures so far.</summary>
    public int FailedCount { get; private set; }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        lock (_gate)
        {
            byte[] line;
            try
            {
                line = BuildLine(eventName, parameters);
            }
            catch (Exception e)
            {
                Fail($"Analytics: event '{eventName}' could not be written as JSON: {e.Message}");
                return;
            }

            // The saves share the disk: on one nearly full the events are dropped, not the saves.
            if (!FolderSpace.HasRoomToSpare(Folder))
            {
                Fail($"Analytics: little room left on the disk of {FilePath}: events are not written, the room is kept for the saves");
                return;
            }

            try
            {
                Directory.CreateDirectory(Folder);
                using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                {
                    file.Write(line);
                    file.Write(NewLine);
                    file.Flush(flushToDisk: true);
                }

                WrittenCount++;
                _failing = false;
            }
            catch (Exception e)
            {
                Fail($"Analytics: could not append to {FilePath}: {e.Message}");
            }
        }
    }

    /// <summary>The JSON of one event, without the line end.</summary>
    internal byte[] BuildLine(string? eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", FormatTime(_clock.Now));
            json.WriteString("event", WellFormed(eventName ?? ""));
            json.WriteStartObject("params");
            if (parameters != null)
            {
                foreach (var (key, value) in parameters)
                {
                    json.WriteString(WellFormed(key ?? ""), WellFormed(value ?? ""));
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return _buffer.ToArray();
    }

    /// <summary>ISO 8601 local time with milliseconds and the offset from UTC, e.g. 2024-06-01T12:00:00.000+02:00.</summary>
    internal static string FormatTime(DateTime now)
    {
        try
        {
            return new DateTimeOffset(now).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A time at the very edge of the calendar has no offset form: write it without one.
            return now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The text with any unpaired surrogate replaced by U+FFFD (JSON cannot carry them).</summary>
    private static string WellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
            {
                continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        }

        return text;
    }

    private void Fail(string message)
    {
        FailedCount++;
        if (_failing)
        {
            return;
        }

        _failing = true;
        _log?.Write(LogLevel.Error, message);
    }
}
