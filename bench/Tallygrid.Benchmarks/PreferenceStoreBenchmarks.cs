using BenchmarkDotNet.Attributes;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Benchmarks;

/// <summary>
/// One set and one get of an integer and of a resume-sized string, on the SQLite store (a file in a
/// temp folder) and on the memory store. A set on the SQLite store only hands the change to its
/// writer thread; <see cref="SetStringWritten"/> also waits until the writer has committed it
/// (synchronous FULL): the cost the game no longer waits for.
/// </summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private string _folder = "";
    private IPreferenceStore _store = null!;
    private string _text = "";
    private string[] _texts = [];
    private int _counter;

    [Params("sqlite", "memory")]
    public string Store { get; set; } = "sqlite";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tallygrid-bench", Guid.NewGuid().ToString("N"));
        _store = Store == "sqlite" ? new SqlitePreferenceStore(_folder, new ConsoleLog()) : new MemoryPreferenceStore();

        // About the size of a 10 x 10 resume record.
        _text = string.Concat(Enumerable.Repeat("{\\\"number\\\":7,\\\"isCorrect\\\":true,\\\"col\\\":3,\\\"row\\\":4,\\\"isFill\\\":false},", 100));
        _store.SetInt("hints", 3);
        _store.SetString("Easy", _text);

        // Two texts that differ in one character: SQLite skips writing a row whose bytes did not
        // change, so setting the same text again would measure no write at all.
        _texts = [_text, "[" + _text[1..]];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("hints", ++_counter);

    [Benchmark]
    public int GetInt() => _store.GetInt("hints");

    [Benchmark]
    public void SetString() => _store.SetString("Easy", _texts[++_counter & 1]);

    [Benchmark]
    public string GetString() => _store.GetString("Easy");

    [Benchmark]
    public void SetStringWritten()
    {
        _store.SetString("Easy", _texts[++_counter & 1]);
        (_store as SqlitePreferenceStore)?.Flush(TimeSpan.FromSeconds(30));
    }
}
