/*
 * Exports the games recorded in the save folder to a CSV file and returns an exit code. Run takes
 * the folder's lock, reads the records through the store, closes the store, then writes the file
 * with the lock still held. Errors and the store's log go to standard error, the closing count to
 * standard output.
 */
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Storage.History;

namespace Tallygrid.Desktop;

/// <summary>--export-history FILE: the history of games of the save folder as CSV, without a window.</summary>
internal static class HistoryExport
{
    public static int Run(DesktopOptions options)
    {
        var dataDir = options.ResolveDataDir();
        // Requires --export-history to have been given; a relative name resolves against the
        // current directory, not the save folder.
        var path = Path.GetFullPath(options.ExportHistoryPath!);

        // The game owns its save folder while it runs; reading it then could miss its last games.
        if (!Directory.Exists(dataDir))
        {
            Console.Error.WriteLine($"tallygrid: there is no save folder '{dataDir}' to export from.");
            return ExitCodes.SavesUnavailable;
        }

        if (!SaveFolderLock.TryAcquire(dataDir, out var folderLock))
        {
            Console.Error.WriteLine($"tallygrid: the game is running with the save folder '{dataDir}'. Close it first, then export.");
            return ExitCodes.AlreadyRunning;
        }

        using (folderLock)
        {
            var log = new ConsoleLog();
            IReadOnlyList<GameRecord> games;
            using (var store = new SqlitePreferenceStore(dataDir, log))
            {
                // The list is used after the store is disposed, so it must not depend on an open
                // store.
                games = store.History.All();
            }

            try
            {
                GameRecordCsv.WriteFile(path, games);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tallygrid: the history could not be written to '{path}': {e.Message}");
                // Same code as for a missing save folder; only the message tells them apart.
                return ExitCodes.SavesUnavailable;
            }

            Console.WriteLine($"{games.Count} game(s) written to {path}");
            return ExitCodes.Ok;
        }
    }

    private sealed class ConsoleLog : Engine.Platform.ILog
    {
        public void Write(Engine.Platform.LogLevel level, string message) => Console.Error.WriteLine($"tallygrid: {message}");
    }
}
