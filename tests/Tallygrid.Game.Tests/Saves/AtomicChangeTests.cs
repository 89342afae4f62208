/*
 * Checks which keys reach the store together, using the list of units that MemoryPreferenceStore
 * keeps. Each test plays a scene up to just before the change, notes how many units exist,
 * performs the one deciding action and looks only at the units added since.
 */
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.DailyBonus;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Saves;

/// <summary>Changes that must hold together reach the store as one unit (one transaction of the file).</summary>
public sealed class AtomicChangeTests
{
    [Fact]
    public void Collecting_the_daily_bonus_stores_the_hints_and_the_collected_mark_as_one_unit()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture(mode: null, store, clock: new ManualClock(new DateTime(2026, 12, 22, 8, 0, 0)), dailyBonusDue: true);
        f.Seconds(1f);
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
        var before = store.Units.Count;

        f.Press(f.Scene.DailyBonusPopup.Collect.GameObject);

        var unit = Assert.Single(store.Units.Skip(before), u => u.Contains(GamePersistedValues.HintAmountKey));
        Assert.Contains(DailyBonusManager.ClaimKey, unit);
        // A unit holding the claim key alone would mean that the mark was also stored apart from
        // the hints.
        Assert.DoesNotContain(store.Units.Skip(before), u => u.Count == 1 && u.Contains(DailyBonusManager.ClaimKey));
    }

    [Fact]
    public void A_win_stores_its_statistics_and_deletes_its_game_as_one_unit()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture("Casual", store);
        var correct = f.Cells.Where(c => c.GetCellData.isCorrect).ToList();
        // Leaves the game one tap short of the win, so that its save still exists when the units
        // are counted.
        foreach (var cell in correct.Take(correct.Count - 1))
        {
            f.Tap(cell);
            f.Seconds(0.1f);
        }

        f.Seconds(0.5f);
        Assert.True(store.HasKey("Casual"));
        var before = store.Units.Count;
        f.Tap(correct[^1]);
        f.Seconds(0.5f);

        Assert.False(store.HasKey("Casual"));
        // A deletion is listed in a unit like a write, so the key is found here although the store
        // no longer has it.
        var unit = Assert.Single(store.Units.Skip(before), u => u.Contains("Casual"));
        Assert.Contains("_keyPrefabStatistics", unit);
        Assert.Equal(1, f.Scene.Statistics.Search(0).gamesWon);
    }
}
