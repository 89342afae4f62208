/*
 * Times saving and loading one game record through two ResumeDataSO assets that share a runtime
 * and its preference store. Setup picks the store, fills a fixed board and saves it once, so that
 * LoadData has a record to read even if the SaveData benchmark has not run. Cleanup takes down the
 * runtime, the store and the folder, in that order.
 */
using BenchmarkDotNet.Attributes;
using Tallygrid.Engine;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;

namespace Tallygrid.Benchmarks;

/// <summary>
/// Saving and reading back the resume record of a 10 x 10 game, as the game saves it after every
/// decision: on the SQLite store in a temporary folder (the real one; the save is committed to
/// the file) beside the memory store (the baseline: the record's serialization alone).
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class ResumeDataBenchmarks
{
    private const int Size = 10;

    private Runtime _runtime = null!;
    /// <summary>
    /// Stays null on the memory store, which tells Cleanup that there is no folder to delete.
    /// </summary>
    private string? _folder;

    [Params("memory", "sqlite")]
    public string Store { get; set; } = "memory";
    private ResumeDataSO _saver = null!;
    private ResumeDataSO _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        IPreferenceStore store = new MemoryPreferenceStore();
        if (Store == "sqlite")
        {
            _folder = Path.Combine(Path.GetTempPath(), $"tallygrid-resume-bench-{Environment.ProcessId}");
            Directory.CreateDirectory(_folder);
            store = new SqlitePreferenceStore(_folder, new Engine.Platform.ConsoleLog());
        }

        _runtime = new Runtime(store);
        var board = new SumNumberVariables(Size);
        // The fixed seed gives the same board on each run, so both stores are timed on the same
        // record.
        var random = new Random(7);
        for (var i = 0; i < Size; i++)
        {
            var row = new List<CellData>(Size);
            for (var j = 0; j < Size; j++)
            {
                var cell = new CellData { number = random.Next(1, 10), isCorrect = random.Next(2) == 0, col = i, row = j, isFill = random.Next(3) == 0 };
                row.Add(cell);
                // Only correct cells count towards the sums: a correct 7 at i = 2, j = 4 adds 7 to
                // rowSum[2] and to colSum[4].
                if (cell.isCorrect)
                {
                    board.rowSum[i] += cell.number;
                    board.colSum[j] += cell.number;
                }
            }

            board.grid.Add(row);
        }

        _saver = _runtime.LoadAsset(new ResumeDataSO
        {
            ResumeData = new ResumeData
            {
                countMistake = 1,
                playedTime = 123.25f,
                difficultData = new DifficultData { name = "Hard", totalMistake = 3, size = Size },
                sumNumberVariables = board,
            },
        });
        // Starts without the saver's data, so a load has to fill it from the store.
        _loader = _runtime.LoadAsset(new ResumeDataSO());
        _saver.SaveData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        (_runtime.Store as IDisposable)?.Dispose();
        if (_folder != null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Benchmark]
    public void SaveData() => _saver.SaveData();

    [Benchmark]
    public bool LoadData()
    {
        // The name has to stay equal to the difficultData name that Setup saved.
        _loader.LoadData("Hard");
        return _loader.ResumeData.isResume;
    }
}
