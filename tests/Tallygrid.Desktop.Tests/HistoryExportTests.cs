/*
 * Runs the program with --export-history and no display against a save folder prepared by the
 * test, then checks the exit code, the messages and the CSV file. One test fills the history
 * through SqlitePreferenceStore first; the other holds the folder's lock during the run.
 */
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>--export-history: the whole history as CSV, with no window, and never while the game holds the folder.</summary>
public sealed class HistoryExportTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly ShotFolder _folder = new("export");

    public HistoryExportTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_history_is_written_as_csv_without_a_window_and_reads_back_whole()
    {
        var games = new List<GameRecord>();
        // The store is disposed before the program is started on the same folder.
        using (var store = new SqlitePreferenceStore(_folder.Data, new RecordingLog()))
        {
            for (var i = 0; i < 3; i++)
            {
                // The record AppendGame returns is kept, not the one passed in, because the CSV is
                // compared with the games as stored.
                games.Add(store.AppendGame(new GameRecord
                {
                    Started = new DateTime(2026, 12, 20 + i, 9, 0, 0), Ended = new DateTime(2026, 12, 20 + i, 9, 4, 0), Mode = i == 1 ? "Daily" : "Casual",
                    DailyDate = i == 1 ? new DateOnly(2026, 12, 21) : null, BoardCode = "T4-12AB-CD3X", Result = (GameResult)i, PlaySeconds = 240.5,
                }));
            }
        }

        var file = Path.Combine(_folder.Path, "out", "history.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var run = ProgramRunner.Run(_folder.Path, _output, withoutDisplay: true, "--export-history", file);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("3 game(s) written to " + file, run.Output);
        var lines = File.ReadAllLines(file);
        Assert.Equal(GameRecordCsv.Header, lines[0]);
        Assert.Equal("2,2026-12-21T09:00:00,2026-12-21T09:04:00,Daily,2026-12-21,,T4-12AB-CD3X,lost,240.5,0,0,0", lines[2]);
        using var reader = new StreamReader(file);
        // Reading back must give equal records in the same order, with no line skipped.
        Assert.Equal(games, GameRecordCsv.Read(reader, out var skipped));
        Assert.Equal(0, skipped);
    }

    [Fact]
    public void While_the_game_holds_the_save_folder_nothing_is_written_and_the_player_is_told()
    {
        Directory.CreateDirectory(_folder.Data);
        // The test process takes the lock itself, in place of a running game, and keeps it until
        // the export has ended.
        Assert.True(SaveFolderLock.TryAcquire(_folder.Data, out var held));
        using (held)
        {
            var file = Path.Combine(_folder.Path, "history.csv");
            var run = ProgramRunner.Run(_folder.Path, _output, withoutDisplay: true, "--export-history", file);
            // Refusal has its own exit code, 7, and its message goes to the error output; the file
            // must not even be created.
            Assert.Equal(7, run.ExitCode);
            Assert.Contains("Close it first", run.Error);
            Assert.False(File.Exists(file));
        }
    }
}
