/*
 * Drives SqlitePreferenceStore through a lack of disk space and checks its state, its log and what
 * can be read back. Space runs out in one of two ways: a small mounted disk is filled up to a
 * given remainder, or hooks make opening, writing and checkpointing fail. Changes are set first,
 * Flush then reports whether they were written in time, and the store is disposed before a second
 * one reopens the folder to see what was saved.
 */
using System.Diagnostics;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Xunit.Abstractions;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>The store on a disk without room: while playing, at the start, and at close.</summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the entries belong to one test. The helper
    /// stores that prepare or reopen a folder get logs of their own to keep their messages out of
    /// this one.
    /// </summary>
    private readonly RecordingLog _log = new();

    /// <summary>A game's record, about as large as a 9 x 9 board's, written again after every decision.</summary>
    private static string Record(int decision) => $"decision {decision} " + new string('x', 2000);

    [SmallDiskFact]
    public void When_the_log_fills_the_disk_it_is_cut_back_and_every_change_is_written()
    {
        using var disk = SmallDisk.TryMount(200, output);
        Assert.NotNull(disk);

        // Each record is a little over 2,000 characters, so 200 decisions write about 400 KB in
        // total, far more than the 160 KB left. The loop can pass only if space is used again.
        disk.FillLeaving(160);
        var store = new SqlitePreferenceStore(disk.Path, _log);
        for (var decision = 0; decision < 200; decision++)
        {
            store.SetString("Casual", Record(decision));
            store.SetInt("hints", decision);
            // Flushing after each decision keeps changes from being merged into one late write.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)), $"decision {decision} was not written: {string.Join(" | ", _log.Messages)}");
        }

        Assert.Equal(PreferenceStoreState.Saving, store.State);
        store.Dispose();
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        using var reopened = new SqlitePreferenceStore(disk.Path, new RecordingLog());
        Assert.Equal(Record(199), reopened.GetString("Casual"));
    }

    [SmallDiskFact]
    public void On_a_200_KB_file_system_with_16_KB_free_a_store_keeps_the_saves_and_writes_once_there_is_room()
    {
        using var disk = SmallDisk.TryMount(200, output);
        Assert.NotNull(disk);
        OpeningWithoutRoom(disk);
    }

    [Fact]
    public void A_store_whose_opening_fails_for_lack_of_room_keeps_the_saves_and_writes_once_there_is_room() => OpeningWithoutRoom(null);

    /// <summary>Opens a store while there is no room to write (on <paramref name="disk"/>, or through the open seam), wins, makes room.</summary>
    private void OpeningWithoutRoom(SmallDisk? disk)
    {
        using var temp = new TempFolder();
        var folder = disk?.Path ?? temp.Path;
        // Saves a 5 and closes the store while there is still room, so the later opening has an
        // existing value to read.
        using (var before = new SqlitePreferenceStore(folder, new RecordingLog()))
        {
            before.SetInt("hints", 5);
        }

        // Used only without a real disk, where the open hook reads it. Volatile access makes the
        // change visible even if the hook runs on another thread.
        var full = true;
        disk?.FillLeaving(16);
        var hooks = disk is null ? new SqliteStoreHooks { FailOpen = () => Volatile.Read(ref full) } : null;
        var store = new SqlitePreferenceStore(folder, _log, hooks: hooks);
        Assert.False(store.IsReadOnly);
        Assert.Equal(PreferenceStoreState.DiskFull, store.State);
        Assert.Equal(5, store.GetInt("hints"));
        Assert.Contains(_log.Entries, e => e.Message.Contains("the disk is full"));

        // The win comes while there is no room, and is kept until room is made.
        store.SetString("won", "Casual");
        // Replaces the saved 5, so the final check can tell the new value from the old one.
        store.SetInt("hints", 6);
        // With no room the flush must report false after its short wait, while the changes stay
        // pending.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)));
        Volatile.Write(ref full, false);
        disk?.Free();
        // Nothing is set again after room is made, so success here means the store held on to both
        // changes.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), string.Join(" | ", _log.Messages));
        Assert.Equal(PreferenceStoreState.Saving, store.State);
        store.Dispose();

        using var reopened = new SqlitePreferenceStore(folder, new RecordingLog());
        Assert.Equal("Casual", reopened.GetString("won"));
        Assert.Equal(6, reopened.GetInt("hints"));
    }

    [Fact]
    public void Closing_with_writes_that_keep_failing_gives_up_within_a_second_or_so_and_names_what_is_lost()
    {
        using var temp = new TempFolder();
        var store = new SqlitePreferenceStore(temp.Path, _log,
            hooks: new SqliteStoreHooks { FailWrite = () => true, FailCheckpoint = () => true });
        store.SetString("Casual", "the game");
        store.SetInt("hints", 3);
        // The result is ignored because the assertion below reports the state if the wait runs
        // out.
        Eventually.TryWaitFor(() => store.State == PreferenceStoreState.DiskFull, TimeSpan.FromSeconds(30));

        Assert.Equal(PreferenceStoreState.DiskFull, store.State);
        var watch = Stopwatch.StartNew();
        store.Dispose();
        watch.Stop();

        // The default exit wait is ten seconds: a disk already full is not waited on that long.
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, SqlitePreferenceStore.GiveUpWait + TimeSpan.FromSeconds(1));
        // Exactly one entry must report the loss, and it has to give the count and both keys,
        // since two keys were set and neither was written.
        var lost = Assert.Single(_log.Entries, e => e.Message.Contains("are lost"));
        Assert.Contains("2 change(s)", lost.Message);
        Assert.Contains("Casual", lost.Message);
        Assert.Contains("hints", lost.Message);
    }
}
