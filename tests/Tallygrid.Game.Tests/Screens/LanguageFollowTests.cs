/*
 * Checks that a language change reaches texts that are already built, on the visible home screen
 * and on screens and popups hidden at the moment of the switch. The second class takes one route
 * twice through VisitAll: first in German, counting German texts, then in French, failing on a
 * German leftover. Both passes rely on GermanOnly, which is computed from the shipped text
 * resource. The route starts and ends on the home screen, where the language is switched in
 * between.
 */
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>Texts outside the labels bound to keys follow a language change at once: the banner strip and the continue line.</summary>
public sealed class LanguageFollowTests
{
    [Fact]
    public void The_banner_and_the_continue_line_speak_the_new_language_in_the_frame_it_is_chosen()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Back();
        f.Seconds(0.3f);
        Assert.StartsWith("Casual game, ", f.Scene.Home.ContinueLabel.Value);
        var banner = f.Ads.Banner!.Find("Text")!.GetComponent<Text>()!;
        // Kept to compare by inequality: the banner only has to change, while the continue line is
        // checked for its French start.
        var english = banner.Value;

        // The index is saved before the raise, so a listener that reads it during the raise finds
        // 1, French.
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(1);
        f.Scene.Assets.Channels.ChangedLocalized.Raise(null);
        f.Seconds(0.02f);

        Assert.NotEqual(english, banner.Value);
        Assert.StartsWith("Partie Détente, ", f.Scene.Home.ContinueLabel.Value);

        // The record keeps the catalogue name.
        Assert.True(f.Store.HasKey("Casual"));
    }
}

/// <summary>Screens and popups built and shown in one language, hidden, then shown after a switch: none keeps a word of the old language.</summary>
public sealed class HiddenScreensFollowTests
{
    /// <summary>
    /// Indexes skip the key column: German 2 is cells[3] of a resource line, French 1 is cells[2].
    /// Lines too short for the language are left out.
    /// </summary>
    private const int German = 2;
    private const int French = 1;

    /// <summary>The shipped texts of a language (commas restored).</summary>
    private static HashSet<string> Texts(int language) => Tallygrid.Content.TextResource.Load()
        .Split('\n')
        .Select(line => line.TrimEnd('\r').Split(','))
        .Where(cells => cells.Length > language + 1 && cells[0].Length > 0 && cells[0] != "key")
        .Select(cells => cells[language + 1].Replace('*', ','))
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>German texts and month names that French does not share, long enough to be words.</summary>
    private static readonly HashSet<string> GermanOnly = Texts(German).Except(Texts(French)).Where(t => t.Length >= 4 && !t.Contains('{')).ToHashSet();

    /// <summary>
    /// Matched as case-sensitive substrings, so a month inside a longer date is found too. "Juli"
    /// does not occur in "Juillet", so French dates pass.
    /// </summary>
    private static readonly string[] GermanMonths =
        ["Januar", "Februar", "Mär", "Juni", "Juli", "Okt", "Dez"];

    private static void AssertNoGerman(SceneObject root, string where)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        foreach (var text in texts.Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
        {
            // The whole value must equal a German text; a date put together at run time is left to
            // the month check below.
            Assert.False(GermanOnly.Contains(text.Value), $"{where}: '{text.Value}' ({text.GameObject.Name}) is still German");
            Assert.False(GermanMonths.Any(m => text.Value.Contains(m, StringComparison.Ordinal)), $"{where}: '{text.Value}' ({text.GameObject.Name}) names a German month");
        }
    }

    private static void Esc(PlayFixture f)
    {
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Escape);
        f.Seconds(0.6f);
    }

    /// <summary>
    /// Needs the home screen with no popup over it, and ends there, so it can run again. Each check
    /// runs while its screen or popup is open, because the checks skip inactive texts.
    /// </summary>
    private static void VisitAll(PlayFixture f, Action<SceneObject, string> check)
    {
        // The calendar, and the trophy room over it.
        f.Press(f.Scene.Home.DailyButton!.GameObject);
        f.Seconds(0.4f);
        Assert.True(f.Scene.CalendarShown);
        check(f.Scene.Calendar.Root, "calendar");
        f.Press(f.Scene.Calendar.TrophyRoomButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(TrophyRoomPopupBuilder.PopupId, f.TopPopup);
        check(f.Scene.TrophyRoom.Parts.Card, "trophy room");
        Esc(f);
        // The first Esc closes the trophy room, this one leaves the calendar under it.
        Esc(f);
        Assert.True(f.Scene.HomeShown);

        // The journey.
        f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
        f.Seconds(0.5f);
        Assert.True(f.Scene.JourneyShown);
        check(f.Scene.Explore.Root, "journey");
        Esc(f);

        // The statistics.
        f.Press(f.Scene.Home.StatisticsButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(StatisticsPopupBuilder.Id, f.TopPopup);
        check(f.Scene.Popups.LastPopup!.GameObject, "statistics");
        Esc(f);

        // The board's header and controls, and the home screen itself.
        f.StartFromList("Casual");
        check(f.Scene.Play.Root, "play");
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.5f);
        Assert.True(f.Scene.HomeShown);
        check(f.Scene.Home.Root, "home");
    }

    [Fact]
    public void Every_screen_and_popup_shown_before_a_language_switch_speaks_the_new_language_when_shown_again()
    {
        var store = new Tallygrid.Engine.Storage.MemoryPreferenceStore();
        // Stored before the game is built, so the screens start in German without a switch.
        store.SetInt(GamePersistedValues.CurrentLanguageIndexKey, German);
        using var f = DailyDriverGame(store);
        f.Seconds(0.6f);
        // A popup left open here would catch the first click of the walk, and Press would fail.
        if (f.TopPopup != null)
        {
            Esc(f);
        }

        var seenGerman = 0;
        VisitAll(f, (root, _) =>
        {
            var texts = new List<Text>();
            root.GetComponentsInChildren(texts);
            seenGerman += texts.Count(t => t.GameObject.ActiveInHierarchy && GermanOnly.Contains(t.Value));
        });
        // Guards the second walk, which would also pass if GermanOnly were empty or the screens
        // had never shown German.
        Assert.True(seenGerman >= 10, "the screens spoke German first");

        var settings = f.OpenSettingsFromHome();
        f.Press(settings.Languages.ActiveViews.OfType<Kro_Localized.LocalizedItem>().Single(c => c.cellIndex == French).GameObject);
        Esc(f);
        Assert.Equal(French, f.Scene.Assets.Values.CurrentLanguageIndex.Variable);

        VisitAll(f, AssertNoGerman);
    }

    /// <summary>
    /// A fixed date in January, a month GermanMonths lists, keeps the walk independent of the day
    /// it runs.
    /// </summary>
    private static PlayFixture DailyDriverGame(Tallygrid.Engine.Storage.IPreferenceStore store) =>
        Tallygrid.Game.Tests.Calendar.DailyDriver.Game(new DateTime(2027, 1, 5, 10, 0, 0), store);
}
