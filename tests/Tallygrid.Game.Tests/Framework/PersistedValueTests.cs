/*
 * Checks how persisted game values and the quit-time save trigger behave across app runs, pauses
 * and removal. Tests of stored game values go through `Run`, which opens a SQLite store on the
 * fixture's temp folder, so two `Run` calls in one test act as two launches sharing data on disk.
 * The remaining tests use a memory store, where keys can be changed behind a loaded asset's back.
 * xUnit builds a new instance per test, so no folder or saved key carries over.
 */
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Tests.Framework;

public sealed class PersistedValueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _storeLog = new();

    public void Dispose() => _folder.Dispose();

    private SqlitePreferenceStore OpenStore() => new(_folder.Path, _storeLog);

    /// <summary>One run of the app: a runtime on the real store, its persisted values loaded.</summary>
    private void Run(Action<Runtime, GamePersistedValues, SqlitePreferenceStore> body)
    {
        // Disposal runs in reverse order of declaration: the runtime goes first, while its store
        // is still open, then the store closes so that the next run can reopen the folder.
        using var store = OpenStore();
        using var runtime = World.Create(out _, store);
        body(runtime, new GamePersistedValues(runtime), store);
    }

    [Fact]
    public void A_fresh_install_reads_every_default_and_writes_no_key_until_the_first_save()
    {
        Run((_, values, store) =>
        {
            // Positions matter here: index 0 is the hint amount (3) and index 2 is the sound
            // switch (1), the two entries changed below.
            Assert.Equal([3, 1, 1, 1, 0, 0, 0, 0, 0], values.All.Select(v => v.Variable));
            Assert.All(values.All, v => Assert.False(store.HasKey(v.keyPrefab)));
            Assert.Equal(9, values.All.Select(v => v.keyPrefab).Distinct().Count());
            // Adds to the current value and saves the sum: 3 + 2 = 5, which the second run reads
            // back.
            values.HintAmount.UpdateAmount(2);
            values.SoundOn.Save(0);
        });

        Run((_, values, store) =>
        {
            Assert.Equal([5, 1, 0, 1, 0, 0, 0, 0, 0], values.All.Select(v => v.Variable));
            Assert.True(store.HasKey(GamePersistedValues.HintAmountKey));
            Assert.True(store.HasKey(GamePersistedValues.SoundOnKey));
            Assert.False(store.HasKey(GamePersistedValues.MusicOnKey));
        });
    }

    [Fact]
    public void ReturnDefault_on_a_never_written_key_leaves_it_present_and_UpdateAmount_applies_no_bounds()
    {
        Run((_, values, store) =>
        {
            values.CurrentLanguageIndex.ReturnDefault();
            Assert.True(store.HasKey(GamePersistedValues.CurrentLanguageIndexKey));
            // The fallback of -5 differs from the default, so getting 0 proves that a 0 was really
            // written.
            Assert.Equal(0, store.GetInt(GamePersistedValues.CurrentLanguageIndexKey, -5));

            // The default 0 plus -1 gives -1, which is stored without clamping.
            values.LastLevelIndexExplore.UpdateAmount(-1);
            values.HintAmount.Save(7);
            values.HintAmount.ReturnDefault();
        });

        // Stored as it is; read back, a value out of the asset's range takes the default.
        Run((_, values, store) =>
        {
            Assert.Equal(-1, store.GetInt(GamePersistedValues.LastLevelIndexExploreKey));
            Assert.Equal(0, values.LastLevelIndexExplore.Variable);
            Assert.Equal(3, values.HintAmount.Variable);
        });
    }

    [Fact]
    public void The_store_is_read_only_on_load_and_saves_trace_straight_to_the_platform_log()
    {
        var store = new MemoryPreferenceStore();
        using var runtime = World.Create(out var log, store);
        store.SetInt("hints", 9);
        var hints = runtime.LoadAsset(new IntSaveAndLoadSO
        {
            Name = "Hints", keyPrefab = "hints", valueDefault = 3, loggerSave = true, loggerEnable = true,
        });
        Assert.Equal(9, hints.ValueCondtion);

        store.DeleteKey("hints");
        Assert.Equal(9, hints.Variable); // not seen until the next load
        // Writes the 9 still held in memory, bringing back the key deleted above.
        hints.SaveDataListener(null);
        Assert.Equal(9, store.GetInt("hints"));
        store.SetInt("hints", 4);
        hints.Load();
        Assert.Equal(4, hints.Variable);

        // With `loggerEnable` left unset, this asset adds no OnEnable line to the log checked
        // below.
        var volume = runtime.LoadAsset(new FloatSaveAndLoadSO { Name = "Volume", keyPrefab = "volume", valueDefault = 0.5f, loggerSave = true });
        Assert.Equal(0.5f, volume.ValueCondtion);
        volume.VariableCustom = 0.25f; // memory only
        Assert.False(store.HasKey("volume"));
        // Starts from the unsaved 0.25, not the default 0.5: 0.25 + 1.25 = 1.5.
        volume.UpdateAmount(1.25f);
        Assert.Equal(1.5f, store.GetFloat("volume"));

        // The explicit `Load` call adds no second OnEnable line.
        Assert.Equal(["OnEnable  : Hints", "[Save Int] hints : 9", "[Save Float] volume : 1.5"],
            log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void The_save_trigger_runs_once_on_pause_and_on_quit_again_on_removal_then_drops_its_list()
    {
        using var runtime = World.Create(out _);
        var trigger = runtime.Add<SaveDataQuitGame>("SaveTrigger");
        var saves = new List<string>();
        trigger.onSaveEvent.AddListener(() => saves.Add(runtime.IsQuitting ? "quit" : "pause"));
        Action extra = () => saves.Add("extra");
        trigger.Subscribe(extra);
        trigger.Unsubscribe(extra);
        runtime.Frames(1);
        Assert.True(trigger.GameObject.DontDestroyOnLoad);

        runtime.SetApplicationPause(true);
        // Resuming must not save, so the list still holds one entry.
        runtime.SetApplicationPause(false);
        Assert.Equal(["pause"], saves);

        runtime.Quit();
        // One "quit" comes from quitting itself and the other from the trigger's removal during
        // shutdown.
        Assert.Equal(["pause", "quit", "quit"], saves);
        Assert.Equal(0, trigger.onSaveEvent.Count);
    }

    [Fact]
    public void A_second_save_trigger_is_destroyed_on_creation_without_running_its_callbacks()
    {
        using var runtime = World.Create(out _);
        var first = runtime.Add<SaveDataQuitGame>("SaveTrigger");
        var copyRan = 0;
        // The listener is attached through the init callback because the copy is already destroyed
        // when `Add` returns.
        var copy = runtime.Add<SaveDataQuitGame>("SaveTrigger (copy)", c => c.onSaveEvent.AddListener(() => copyRan++));

        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, SaveDataQuitGame.Instance);
        // Removal normally runs the callbacks once more, so zero shows that a rejected copy skips
        // that save too.
        Assert.Equal(0, copyRan);
    }
}
