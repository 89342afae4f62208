using System.Globalization;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;

// A child process for the preference store tests: it writes values and reports each one on
// standard output as soon as the store's writer has committed it, so that a test can kill it at a
// known point or run two copies against one file.
//
//   write FOLDER PREFIX COUNT [wait] [games]
//
// For i = 0, 1, ... (COUNT < 0: until killed) it sets PREFIX.int.i = i, PREFIX.float.i = i + 0.25
// and PREFIX.text.i = "value i", printing "int i", "float i" and "text i" after each. With "games"
// it then appends game i (mode PREFIX, journey level i + 1) to the history and sets PREFIX.games =
// i + 1 in the same batch, as a win and its statistics are written, and prints "game i". It prints
// "ready" once the store is open; with "wait" it then reads one line from standard input before
// it writes. Every log entry goes to standard error as "LOG level message"; the exit code is 0
// when nothing was logged at warning level or above, 2 otherwise.
if (args.Length < 4 || args[0] != "write")
{
    Console.Error.WriteLine("usage: write FOLDER PREFIX COUNT [wait]");
    return 64;
}

var folder = args[1];
var prefix = args[2];
var count = int.Parse(args[3], CultureInfo.InvariantCulture);
var log = new ProbeLog();
var games = args.Skip(4).Contains("games");

// Two probes share one file in the tests: a write attempt waits up to 4 s for the other one's transaction.
using (var store = new SqlitePreferenceStore(folder, log, busyTimeout: TimeSpan.FromSeconds(4)))
{
    Console.Out.WriteLine("ready");
    if (args.Skip(4).Contains("wait"))
    {
        Console.In.ReadLine();
    }

    for (var i = 0; count < 0 || i < count; i++)
    {
        store.SetInt($"{prefix}.int.{i}", i);
        Acknowledge(store, $"int {i}");
        store.SetFloat($"{prefix}.float.{i}", i + 0.25f);
        Acknowledge(store, $"float {i}");
        store.SetString($"{prefix}.text.{i}", $"value {i}");
        Acknowledge(store, $"text {i}");
        if (games)
        {
            using (var batch = store.BeginBatch())
            {
                var at = new DateTime(2026, 12, 22, 10, 0, 0).AddMinutes(i);
                store.AppendGame(new GameRecord
                {
                    Started = at, Ended = at.AddMinutes(1), Mode = prefix, JourneyLevel = i + 1, BoardCode = "T4-0000-0000",
                    Result = GameResult.Won, PlaySeconds = 60 + i,
                });
                store.SetInt($"{prefix}.games", i + 1);
                batch.Commit();
            }

            Acknowledge(store, $"game {i}");
        }
    }
}

Console.Out.WriteLine("finished");
return log.Troubled ? 2 : 0;

static void Acknowledge(SqlitePreferenceStore store, string what)
{
    if (!store.Flush(TimeSpan.FromSeconds(60)))
    {
        Console.Error.WriteLine($"LOG Error {what} was not written within 60 s");
    }

    Console.Out.WriteLine(what);
}

internal sealed class ProbeLog : ILog
{
    public bool Troubled { get; private set; }

    public void Write(LogLevel level, string message)
    {
        Troubled |= level >= LogLevel.Warning;
        Console.Error.WriteLine($"LOG {level} {message}");
    }
}
