using System.Globalization;
using System.Text;

namespace Tallygrid.Engine.Storage.History;

/// <summary>How a game ended. The names are stored (in the file and in exported lines): never rename.</summary>
public enum GameResult
{
    /// <summary>Every correct cell decided.</summary>
    Won = 0,

    /// <summary>Out of mistakes, and left at the limit without a second chance.</summary>
    Lost = 1,

    /// <summary>"Give up" chosen at the mistake limit.</summary>
    GivenUp = 2,

    /// <summary>Started again on the same board.</summary>
    Replayed = 3,

    /// <summary>Left before its end and never continued (a new game of its mode took its place).</summary>
    Unfinished = 4,
}

/// <summary>
/// One finished (or abandoned) game: when, what, how it ended. Times are local wall-clock times,
/// kept to the second. <see cref="Id"/> is given by the store when the game is appended and orders
/// the history: a later game has a larger id.
/// </summary>
public sealed record GameRecord
{
    public long Id { get; init; }

    public DateTime Started { get; init; }

    public DateTime Ended { get; init; }

    /// <summary>The mode's name (a difficulty, the daily challenge's or the journey's mode); empty for a board of no mode.</summary>
    public string Mode { get; init; } = "";

    /// <summary>The calendar day played, for a daily challenge game.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>The journey level played (from 1), for a journey game.</summary>
    public int? JourneyLevel { get; init; }

    /// <summary>The board's code, empty when the board had none.</summary>
    public string BoardCode { get; init; } = "";

    public GameResult Result { get; init; }

    public double PlaySeconds { get; init; }

    public int Mistakes { get; init; }

    public int HintsUsed { get; init; }

    public bool SecondChance { get; init; }
}

/// <summary>
/// The text form of a game: one CSV line (RFC 4180 quoting, ISO 8601 local times), used for the
/// exported history and to carry a row through the store's units of changes.
/// </summary>
public static class GameRecordCsv
{
    /// <summary>The header line of an exported history.</summary>
    public const string Header = "id,started,ended,mode,daily_date,journey_level,board_code,result,play_seconds,mistakes,hints_used,second_chance";

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";
    private const string DateFormat = "yyyy-MM-dd";

    public static string TimeText(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static string DateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static string ResultText(GameResult result) => result switch
    {
        GameResult.Won => "won",
        GameResult.Lost => "lost",
        GameResult.GivenUp => "given_up",
        GameResult.Replayed => "replayed",
        _ => "unfinished",
    };

    public static bool TryResult(string? text, out GameResult result)
    {
        foreach (var r in Enum.GetValues<GameResult>())
        {
            if (ResultText(r) == text)
            {
                result = r;
                return true;
            }
        }

        result = default;
        return false;
    }

    public static string Format(GameRecord r)
    {
        var sb = new StringBuilder(128);
        sb.Append(r.Id.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(TimeText(r.Started)).Append(',')
            .Append(TimeText(r.Ended)).Append(',');
        Quote(sb, r.Mode);
        sb.Append(',')
            .Append(r.DailyDate is { } d ? DateText(d) : "").Append(',')
            .Append(r.JourneyLevel?.ToString(CultureInfo.InvariantCulture) ?? "").Append(',');
        Quote(sb, r.BoardCode);
        sb.Append(',')
            .Append(ResultText(r.Result)).Append(',')
            .Append(r.PlaySeconds.ToString("0.###", CultureInfo.InvariantCulture)).Append(',')
            .Append(r.Mistakes.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(r.HintsUsed.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(r.SecondChance ? "1" : "0");
        return sb.ToString();
    }

    /// <summary>Reads one line written by <see cref="Format"/>; false for anything else (the line is not trusted).</summary>
    public static bool TryParse(string? line, out GameRecord record)
    {
        record = new GameRecord();
        if (line == null || !TrySplit(line, out var f) || f.Count != 12)
        {
            return false;
        }

        if (!long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || !TryTime(f[1], out var started) || !TryTime(f[2], out var ended)
            || !TryResult(f[7], out var result)
            || !double.TryParse(f[8], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds)
            || !int.TryParse(f[9], NumberStyles.None, CultureInfo.InvariantCulture, out var mistakes)
            || !int.TryParse(f[10], NumberStyles.None, CultureInfo.InvariantCulture, out var hints)
            || f[11] is not ("0" or "1"))
        {
            return false;
        }

        DateOnly? daily = null;
        if (f[4].Length > 0)
        {
            if (!DateOnly.TryParseExact(f[4], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                return false;
            }

            daily = day;
        }

        int? level = null;
        if (f[5].Length > 0)
        {
            if (!int.TryParse(f[5], NumberStyles.None, CultureInfo.InvariantCulture, out var l))
            {
                return false;
            }

            level = l;
        }

        record = new GameRecord
        {
            Id = id, Started = started, Ended = ended, Mode = f[3], DailyDate = daily, JourneyLevel = level,
            BoardCode = f[6], Result = result, PlaySeconds = seconds, Mistakes = mistakes, HintsUsed = hints,
            SecondChance = f[11] == "1",
        };
        return true;
    }

    /// <summary>
    /// Reads a time written by <see cref="TimeText"/> ("2026-12-22T10:04:02"), and nothing else. Read
    /// by hand: a long history is read at every start, and this is most of the work of a row.
    /// </summary>
    public static bool TryTime(string? text, out DateTime time)
    {
        time = default;
        if (text is not { Length: 19 } || text[4] != '-' || text[7] != '-' || text[10] != 'T' || text[13] != ':' || text[16] != ':')
        {
            return false;
        }

        if (!Digits(text, 0, 4, out var year) || !Digits(text, 5, 2, out var month) || !Digits(text, 8, 2, out var day)
            || !Digits(text, 11, 2, out var hour) || !Digits(text, 14, 2, out var minute) || !Digits(text, 17, 2, out var second)
            || year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
        {
            return false;
        }

        time = new DateTime(year, month, day, hour, minute, second);
        return true;
    }

    private static bool Digits(string text, int start, int count, out int value)
    {
        value = 0;
        for (var i = start; i < start + count; i++)
        {
            var d = text[i] - '0';
            if (d is < 0 or > 9)
            {
                return false;
            }

            value = value * 10 + d;
        }

        return true;
    }

    /// <summary>Writes the whole history: the header, then one line per game, oldest first.</summary>
    public static void Write(TextWriter writer, IEnumerable<GameRecord> games)
    {
        writer.Write(Header);
        writer.Write("\r\n");
        foreach (var game in games)
        {
            writer.Write(Format(game));
            writer.Write("\r\n");
        }
    }

    /// <summary>Writes the whole history to <paramref name="path"/>, whole or not at all (a file beside it is renamed over it).</summary>
    public static void WriteFile(string path, IEnumerable<GameRecord> games)
    {
        var temporary = path + ".part";
        using (var writer = new StreamWriter(temporary, append: false, new UTF8Encoding(false)))
        {
            Write(writer, games);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads an exported history back; lines that are not games are skipped and counted.</summary>
    public static List<GameRecord> Read(TextReader reader, out int skipped)
    {
        skipped = 0;
        var games = new List<GameRecord>();
        var first = true;
        while (reader.ReadLine() is { } read)
        {
            // A quoted field may hold a line break: the record goes on until its quotes close.
            var line = read;
            while (line.Count(c => c == '"') % 2 == 1 && reader.ReadLine() is { } more)
            {
                line += "\n" + more;
            }

            if (first)
            {
                first = false;
                if (line == Header)
                {
                    continue;
                }
            }

            if (line.Length == 0)
            {
                continue;
            }

            if (TryParse(line, out var game))
            {
                games.Add(game);
            }
            else
            {
                skipped++;
            }
        }

        return games;
    }

    private static void Quote(StringBuilder sb, string value)
    {
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0)
        {
            sb.Append(value);
            return;
        }

        sb.Append('"').Append(value.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
    }

    private static bool TrySplit(string line, out List<string> fields)
    {
        fields = new List<string>(12);
        var sb = new StringBuilder();
        var i = 0;
        while (true)
        {
            sb.Clear();
            if (i < line.Length && line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length)
                    {
                        return false;
                    }

                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            sb.Append('"');
                            i += 2;
                            continue;
                        }

                        i++;
                        break;
                    }

                    sb.Append(line[i++]);
                }

                if (i < line.Length && line[i] != ',')
                {
                    return false;
                }
            }
            else
            {
                while (i < line.Length && line[i] != ',')
                {
                    if (line[i] == '"')
                    {
                        return false;
                    }

                    sb.Append(line[i++]);
                }
            }

            fields.Add(sb.ToString());
            if (i >= line.Length)
            {
                return true;
            }

            i++; // the comma
        }
    }
}
