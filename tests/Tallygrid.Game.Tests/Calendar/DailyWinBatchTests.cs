/*
 * Checks that a daily win sends its changes to the store inside one batch. A wrapper round a
 * memory store notes, beside each changed key, the number of the outermost batch open at that
 * moment. The test wins a day through the driver and then compares those numbers. The wrapper and
 * the batches it hands out share one depth counter, so a batch must be disposed before a later one
 * can get a new number.
 */
using Kro_Calendar;
using Tallygrid.Content;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>A daily win's changes reach the store as one batch, with the win's statistics and the deletion of its game.</summary>
public sealed class DailyWinBatchTests
{
    /// <summary>A memory store that notes, for every change, which outermost batch was open (0: none).</summary>
    private sealed class BatchWatchingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        private int _depth;
        private int _batches;

        public List<(string Key, int Batch)> Changes { get; } = new();

        /// <summary>
        /// Batches are numbered from 1, which leaves 0 free to mean a change made outside any
        /// batch.
        /// </summary>
        private int Current => _depth > 0 ? _batches : 0;

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Changes.Add((key, Current));
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Changes.Add((key, Current));
            _inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Changes.Add((key, Current));
            _inner.SetString(key, value);
        }

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key)
        {
            // The minus sign keeps a deletion apart from a write to the same key.
            Changes.Add(("-" + key, Current));
            _inner.DeleteKey(key);
        }

        public IPreferenceBatch BeginBatch()
        {
            // Only the step from depth 0 to 1 starts a new number; a nested batch keeps the number
            // of the one around it.
            if (_depth++ == 0)
            {
                _batches++;
            }

            return new Batch(this);
        }

        public PreferenceStoreState State => PreferenceStoreState.Saving;

        public void Dispose() => _inner.Dispose();

        private sealed class Batch(BatchWatchingStore store) : IPreferenceBatch
        {
            private bool _done;

            public void Commit()
            {
            }

            public void Dispose()
            {
                // A second Dispose must not lower the depth again, or an outer batch would seem
                // closed too early.
                if (!_done)
                {
                    _done = true;
                    store._depth--;
                }
            }
        }
    }

    [Fact]
    public void The_day_flag_the_gift_and_the_win_are_written_together()
    {
        var store = new BatchWatchingStore();
        // Six won days are stored, so winning 7 June makes seven and reaches the gift at 7.
        DailyDriver.StoreDays(store, 2024, 6, 1, 2, 3, 4, 5, 6);
        using var f = DailyDriver.Game(new DateTime(2024, 6, 10, 9, 0, 0), store);
        f.OpenDaily();
        f.TapDay(7);
        f.PlaySelectedDay();
        // Drops what setup and the start of the game wrote, so that Single below sees the win's
        // changes alone.
        store.Changes.Clear();
        var result = f.WinAndReturn();
        Assert.Equal(7, result.GiftThreshold);

        var day = store.Changes.Single(c => c.Key == DaysCompletedOnMonthSO.DAYS_COMPLETED).Batch;
        Assert.NotEqual(0, day);
        Assert.Equal(day, store.Changes.Single(c => c.Key == GamePersistedValues.HintAmountKey).Batch);
        // The statistics may be written more than once; the last write is the one compared.
        Assert.Equal(day, store.Changes.Last(c => c.Key == "_keyPrefabStatistics").Batch);
        Assert.Equal(day, store.Changes.First(c => c.Key == "-06/07/2024").Batch);
    }
}
