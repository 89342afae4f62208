/*
 * Drives the home screen's mode list and its continue offer through a HomeRig, and checks the
 * sprite catalogue on a bare runtime. The scene tests follow one order: put wins or unfinished
 * games in the store, call Open, then act through taps, raised channels or the scene's own
 * methods. The order matters because locks and the continue offer are worked out from what is
 * stored when the screen activates; a later change shows after Reactivate or another Setup.
 * Outcomes are read from the rig's list of raised modes, its play counters, the difficulty index,
 * the resume record and the store's remaining keys.
 */
using Tallygrid.Engine.Storage;
using Tallygrid.Utility;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Home;

/// <summary>
/// An item's lock depends on the mode before its own in the catalogue: Easy, at index 1, reads the
/// wins in statistics slot 0, and Normal reads those of Easy.
/// </summary>
public sealed class DifficultItemTests
{
    /// <summary>
    /// Checks the flag together with both faces, because the two objects must be opposites: an item
    /// that switched one and left the other would fail here.
    /// </summary>
    private static void AssertFace(DifficultItem item, bool locked)
    {
        Assert.Equal(locked, item.IsLocked);
        Assert.Equal(!locked, item._currentObj!.ActiveSelf);
        Assert.Equal(locked, item._lockedObj!.ActiveSelf);
    }

    // Wins of Casual (slot 0) stored by an earlier run; Easy needs 5 of them.
    [Theory]
    [InlineData(0, true, "Win 5 Casual games to unlock")]
    [InlineData(2, true, "Win 3 Casual games to unlock")]
    [InlineData(4, true, "Win 1 Casual game to unlock")]
    [InlineData(5, false, "Win 0 Casual games to unlock")]
    [InlineData(8, false, "Win -3 Casual games to unlock")]
    public void A_mode_unlocks_at_five_wins_of_the_previous_one(int casualWins, bool locked, string hint)
    {
        using var rig = new HomeRig();
        rig.StoreWins(casualWins);
        rig.Open();

        var easy = rig.Item("Easy");
        AssertFace(easy, locked);
        // The hint is 5 minus the stored wins and is written even when the item is open, so 8 wins
        // give -3. A remainder of 1 takes the singular "game".
        Assert.Equal(hint, easy._unlockedText!.Value);
        Assert.All(easy._arrDifficultInfoText, label => Assert.Equal("Easy", label.Value));

        // The first mode is never locked, even with no statistics at all; the third counts Easy's wins.
        AssertFace(rig.Item("Casual"), locked: false);
        // Casual's wins do not carry over: even in the row with 8 of them, Normal still asks for
        // the full 5 from Easy.
        AssertFace(rig.Item("Normal"), locked: true);
        Assert.Equal("Win 5 Easy games to unlock", rig.Item("Normal")._unlockedText!.Value);
    }

    [Fact]
    public void The_lock_is_decided_at_the_end_of_the_frame_of_the_setup()
    {
        using var rig = new HomeRig();
        rig.StoreWins(5);
        rig.Open();
        var easy = rig.Item("Easy");
        // Five stored wins meet the threshold, so the item starts open and a later change of the
        // lock can be seen.
        Assert.False(easy.IsLocked);

        // Lowers the wins in the statistics held in memory, to a count that must lock the item
        // once it decides again.
        rig.Statistics.Search(0).gamesWon = 1;
        easy.Setup(rig.Mode("Easy"));
        // Setup alone leaves the old answer in place; code that reads IsLocked straight after it
        // sees the previous state until a frame has run.
        Assert.False(easy.IsLocked);
        rig.Runtime.Frames(1);
        Assert.True(easy.IsLocked);
        Assert.Equal("Win 4 Casual games to unlock", easy._unlockedText!.Value);
    }

    [Fact]
    public void The_unlock_hint_takes_its_pieces_from_the_text_lookup()
    {
        using var rig = new HomeRig();
        // Set before Open because the hint is put together when the lock is decided. Five minus 2
        // wins is 3, so the pieces join as "Gagnez ", "3", " Casual" and " pour débloquer"; other
        // keys come back unchanged.
        rig.TextLookup = key => key switch
        {
            DifficultItem.UnlockPrefixKey => "Gagnez ",
            DifficultItem.UnlockSuffixKey => " pour débloquer",
            _ => key,
        };
        rig.StoreWins(2);
        rig.Open();

        Assert.Equal("Gagnez 3 Casual pour débloquer", rig.Item("Easy")._unlockedText!.Value);
    }

    [Fact]
    public void Tapping_a_locked_item_changes_nothing_and_raises_nothing()
    {
        using var rig = new HomeRig();
        // Gives the tap something to lose: this game is loaded into the resume record by Open and
        // must survive.
        rig.StoreGame("Hard");
        rig.Open();
        // A marker value: Easy's own index is 1, so a tap that got past the lock would overwrite
        // the 7.
        rig.DifficultIndex.intValue = 7;
        var recordBefore = rig.Resume.ResumeData;

        rig.Tap(rig.Item("Easy"));

        Assert.Empty(rig.Raised);
        Assert.Equal(7, rig.DifficultIndex.intValue);
        Assert.Equal(0, rig.ItemPlays);
        Assert.Equal(0, rig.HomePlays);
        Assert.True(rig.Stored("Hard"));
        // The instance and the mode name are both compared, since a clear could either swap the
        // record or empty it in place.
        Assert.Same(recordBefore, rig.Resume.ResumeData);
        Assert.Equal("Hard", rig.Resume.ResumeData.difficultData.name);
    }

    [Fact]
    public void Tapping_an_unlocked_item_starts_its_mode_and_gives_up_every_listed_unfinished_game()
    {
        using var rig = new HomeRig();
        rig.StoreWins(5);
        // Two games take two routes: Easy's is loaded into the resume record by Open, while Hard's
        // stays in the store alone.
        rig.StoreGame("Easy");
        rig.StoreGame("Hard");
        rig.Open();
        Assert.Equal("Easy", rig.Resume.ResumeData.difficultData.name);

        rig.Tap(rig.Item("Easy"));

        Assert.Equal([rig.Mode("Easy")], rig.Raised);
        // A start from the list raises the catalogue's own instance, whereas a continued game
        // raises the copy held by the resume record.
        Assert.Same(rig.Mode("Easy"), rig.Raised[0]);
        Assert.Equal(1, rig.DifficultIndex.intValue);
        Assert.Equal(1, rig.ItemPlays);
        Assert.Equal(1, rig.HomePlays);
        Assert.Same(rig.Mode("Easy"), rig.Home.LastStartedMode);

        // The record in memory was cleared, and every item deleted its own mode's stored game.
        Assert.False(rig.Resume.ResumeData.isResume);
        Assert.Equal("", rig.Resume.ResumeData.difficultData.name);
        Assert.False(rig.Stored("Easy"));
        Assert.False(rig.Stored("Hard"));
    }

    [Fact]
    public void An_inactive_item_keeps_its_modes_stored_game()
    {
        using var rig = new HomeRig();
        rig.StoreGame("Easy");
        rig.StoreGame("Hard");
        rig.Open();
        // Switched off after Open, so the item has been set up and just stops hearing the start.
        rig.Item("Hard").GameObject.SetActive(false);

        rig.Tap(rig.Item("Casual"));

        // Easy, loaded by the home screen, went with the cleared record; Hard's item was not listening.
        Assert.Single(rig.Raised);
        Assert.False(rig.Stored("Easy"));
        Assert.True(rig.Stored("Hard"));
    }
}

public sealed class HomeSceneTests
{
    [Fact]
    public void Only_the_first_stored_mode_of_the_catalogue_is_offered()
    {
        using var rig = new HomeRig();
        // Hard is stored before Easy, so an offer that followed the order of storing would pick
        // the wrong game.
        rig.StoreGame("Hard", playedTime: 30f);
        rig.StoreGame("Easy", playedTime: 187.4f);
        // Nullable, so a listener that was not called leaves null and fails the assertion below.
        bool? offeredAtActivation = null;
        rig.Open();
        // Added after the first activation, so it reports on the second. The offer must be settled
        // before this event fires, because listeners read ValueCondtion while handling it.
        rig.Home._onActivateEvent.AddListener(() => offeredAtActivation = rig.Home.ValueCondtion);
        rig.Reactivate();

        Assert.True(rig.Home.ValueCondtion);
        Assert.True(offeredAtActivation);
        // 187.4 seconds is 3 minutes and 7.4 seconds; the fraction is dropped.
        Assert.Equal("Easy-03:07", rig.ContinueLabel.Value);
        Assert.Equal("Easy", rig.Resume.ResumeData.difficultData.name);
        Assert.True(rig.Resume.ResumeData.isResume);
        Assert.True(rig.Stored("Hard"));
        Assert.True(rig.Stored("Easy"));
    }

    [Fact]
    public void Without_a_stored_game_nothing_is_offered_and_the_label_names_the_last_mode()
    {
        using var rig = new HomeRig();
        rig.Resume.ResumeData.playedTime = 65f;
        rig.Open();

        Assert.False(rig.Home.ValueCondtion);
        // The label is written even without an offer. The search ran to the last mode, Expert, and
        // the time comes from the record in memory: 65 seconds is 01:05.
        Assert.Equal("Expert-01:05", rig.ContinueLabel.Value);
    }

    [Fact]
    public void A_game_that_ran_out_of_mistakes_is_deleted_and_ends_the_search()
    {
        using var rig = new HomeRig();
        // Three mistakes reach the mode's limit, and Easy comes before Hard in the catalogue, so
        // the spent game is met first.
        rig.StoreGame("Easy", countMistake: 3);
        rig.StoreGame("Hard");
        rig.Open();

        Assert.False(rig.Home.ValueCondtion);
        Assert.False(rig.Stored("Easy"));
        Assert.True(rig.Stored("Hard"));
        Assert.StartsWith("Easy", rig.ContinueLabel.Value);

        // The next activation finds the Hard game.
        rig.Reactivate();
        Assert.True(rig.Home.ValueCondtion);
        Assert.StartsWith("Hard game, ", rig.ContinueLabel.Value);
    }

    [Fact]
    public void Continuing_raises_the_records_own_copy_of_the_mode()
    {
        using var rig = new HomeRig();
        // Two mistakes stay under the limit of 3, so the game is still offered.
        rig.StoreGame("Normal", countMistake: 2);
        rig.Open();
        var store = (MemoryPreferenceStore)rig.Runtime.Store;
        // Counted after Open, so that units written while opening are not taken for the work of
        // the continue click.
        var unitsBefore = store.Units.Count;

        rig.Home.OnContinueClicked();

        var raised = Assert.IsType<DifficultData>(Assert.Single(rig.Raised));
        Assert.Same(rig.Resume.ResumeData.difficultData, raised);
        Assert.NotSame(rig.Mode("Normal"), raised);
        Assert.Equal("Normal", raised.name);
        Assert.Equal(1, rig.HomePlays);

        // The resumed game goes on from memory; its stored copy went with the start and came back
        // in the same unit of the store, so no moment of the store lacks it.
        Assert.True(rig.Resume.ResumeData.isResume);
        Assert.Equal(2, rig.Resume.ResumeData.countMistake);
        Assert.True(rig.Stored("Normal"));
        var unit = Assert.Single(store.Units.Skip(unitsBefore));
        Assert.Contains("Normal", unit);
    }

    /// <summary>
    /// The rows are text that does not parse, an object without any fields, and a well-formed
    /// record that names Casual although it lies under Easy's key.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{}")]
    [InlineData("""{"countMistake":1,"difficultData":{"name":"Casual","totalMistake":3,"size":4}}""")]
    public void An_unreadable_stored_game_is_offered_as_a_new_game_of_the_mode_it_was_stored_under(string text)
    {
        using var rig = new HomeRig();
        rig.Runtime.Store.SetString("Easy", text);
        // Leaves another mode's data in memory, so that values carried over from it would show in
        // the raised mode.
        rig.Resume.ResumeData.difficultData = new DifficultData { name = "Hard", totalMistake = 3, size = 7 };
        rig.Open();

        Assert.True(rig.Home.ValueCondtion);
        Assert.Equal("Easy game, 00:00 played", rig.ContinueLabel.Value);
        rig.Home.OnContinueClicked();

        var raised = Assert.IsType<DifficultData>(Assert.Single(rig.Raised));
        // Limit and size come from the catalogue's Easy: neither the stored text's size 4 nor the
        // 7 left in memory gets through.
        Assert.Equal(("Easy", 3, 5), (raised.name, raised.totalMistake, raised.size));
        Assert.NotSame(rig.Mode("Easy"), raised);
        // With isResume false the start is not taken for the continuation of a stored game.
        Assert.False(rig.Resume.ResumeData.isResume);
    }

    [Fact]
    public void A_start_from_another_control_does_not_fire_the_play_callback_until_the_next_activation()
    {
        using var rig = new HomeRig();
        rig.Open();

        rig.Home.OnPlayShortcutOtherMode();
        rig.Channels.DifficultItemClicked.Raise(rig.Mode("Hard"));
        Assert.Equal(0, rig.HomePlays);

        rig.Reactivate();
        // A payload that is not a mode is ignored, and it does not use up the callback that the
        // next real start fires.
        rig.Channels.DifficultItemClicked.Raise(42);
        Assert.Equal(0, rig.HomePlays);
        rig.Channels.DifficultItemClicked.Raise(rig.Mode("Hard"));
        Assert.Equal(1, rig.HomePlays);
        Assert.Same(rig.Mode("Hard"), rig.Home.LastStartedMode);
    }

    [Fact]
    public void A_start_the_start_order_says_is_not_the_home_screens_own_does_not_fire_the_play_callback_and_the_next_own_one_does()
    {
        using var rig = new HomeRig();
        rig.Open();

        rig.Assets.Starter.Heard(new GameStartRequest(StartPath.Code, rig.Mode("Hard")), false, false, () => rig.Channels.DifficultItemClicked.Raise(rig.Mode("Hard")));
        Assert.Equal(0, rig.HomePlays);
        // The started mode is recorded even when the play callback is held back.
        Assert.Same(rig.Mode("Hard"), rig.Home.LastStartedMode);
        Assert.True(rig.Assets.Starter.HomePlays, "the rule holds for that start only");

        // No reactivation in between: the screen never stopped listening.
        rig.Assets.Starter.Heard(new GameStartRequest(StartPath.ModeList, rig.Mode("Easy")), true, false, () => rig.Channels.DifficultItemClicked.Raise(rig.Mode("Easy")));
        Assert.Equal(1, rig.HomePlays);
        Assert.Same(rig.Mode("Easy"), rig.Home.LastStartedMode);
    }
}

public sealed class SpriteCatalogueTests
{
    /// <summary>
    /// Name and sprite both carry the entry's index, so a test can tell which position an entry
    /// came from.
    /// </summary>
    private static SpriteDataContainerSO Catalogue(Engine.Runtime runtime, int entries)
    {
        var catalogue = runtime.LoadAsset(new SpriteDataContainerSO { Name = "Pictures" });
        for (var i = 0; i < entries; i++)
        {
            catalogue.container.Add(new SpriteData($"picture{i}", new Sprite($"sprite{i}")));
        }

        return catalogue;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Search_outside_the_list_returns_the_first_entry(int index, int expected)
    {
        using var runtime = World.Create(out var log);
        // The test reads the log, so logging is switched on before the search.
        GameLogger.SetEnabled(runtime, true);
        var catalogue = Catalogue(runtime, 3);

        Assert.Same(catalogue.container[expected], catalogue.Search(index));
        // The message is expected exactly when the fallback was used. Index 3 is the first one
        // past a list of three, and -1 covers the lower end.
        Assert.Equal(index != expected, log.Messages.Any(m => m.Contains("Out Of Range ->  Return First Element ")));
    }

    [Fact]
    public void Search_on_an_empty_list_returns_an_empty_entry()
    {
        using var runtime = World.Create(out var log);
        GameLogger.SetEnabled(runtime, true);
        var entry = Catalogue(runtime, 0).Search(0);

        // Callers get an entry even from an empty list, but its image is null.
        Assert.Equal("", entry.name);
        Assert.Null(entry.image);
        Assert.Contains(log.Entries, e => e.Level == Engine.Platform.LogLevel.Error && e.Message.Contains("Out Of Range And Container Is Zero "));
    }

    [Fact]
    public void The_prepared_list_holds_copies_made_once()
    {
        using var runtime = World.Create(out _);
        var catalogue = Catalogue(runtime, 3);
        // A list of its own, because the container is changed and then replaced further down.
        var originals = catalogue.container.ToList();

        // This first read builds the prepared list, so it has to come before the two changes to
        // the container.
        var prepared = catalogue.ScrollerDataContainer.Cast<SpriteData>().ToList();
        catalogue.container.Add(new SpriteData("late", null));
        catalogue.VariableCustom = [new SpriteData("other", null)];

        Assert.Equal(["picture0", "picture1", "picture2"], prepared.Select(p => p.name));
        for (var i = 0; i < 3; i++)
        {
            Assert.NotSame(originals[i], prepared[i]);
            // The copy is shallow: the entry is new, but its sprite is shared with the original.
            Assert.Same(originals[i].image, prepared[i].image);
        }

        // A second read after both changes still gives the first three entries; changes to the
        // container do not reach a list already prepared.
        Assert.Equal(prepared, catalogue.ScrollerDataContainer.Cast<SpriteData>());
        Assert.Equal("other", Assert.Single(catalogue.container).name);
    }
}
