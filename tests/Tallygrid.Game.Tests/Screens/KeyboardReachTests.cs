using System.Numerics;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>Keyboard-only reach: the Tab order of whole screens, lists that follow the focus, the ring a mouse user never sees, popups that start on their main action.</summary>
public sealed class KeyboardReachTests
{
    /// <summary>Saves with five wins in each of the first four modes: every mode is open.</summary>
    private static MemoryPreferenceStore EveryModeOpen()
    {
        var store = new MemoryPreferenceStore();
        var slots = string.Join(",", Enumerable.Range(0, 4).Select(i => $$"""{"statisticsName":"{{i}}","gamesWon":5,"gamesStarted":5}"""));
        store.SetString("_keyPrefabStatistics", $$"""{"private_ad":[{{slots}}]}""");
        return store;
    }

    /// <summary>What a player would call the focused control: a mode's or a language's name, else the control's own name.</summary>
    private static string Name(Button? b)
    {
        if (b == null)
        {
            return "(none)";
        }

        if (b.GetComponent<DifficultItem>() != null || b.GameObject.Name == "Language")
        {
            var label = b.GameObject.GetComponentInChildren<Text>();
            return label?.Value ?? b.GameObject.Name;
        }

        return b.GameObject.Name;
    }

    private static List<string> Walk(PlayFixture f, Key key, int presses)
    {
        var seen = new List<string>();
        for (var i = 0; i < presses; i++)
        {
            f.Input.PressKey(key);
            f.Seconds(0.02f);
            seen.Add(Name(f.Scene.Focus.Focused));
        }

        return seen;
    }

    private static void AssertOrder(PlayFixture f, string[] order)
    {
        // Forward from the first control below the bar, round the whole scope and back to the start.
        var forward = Walk(f, Key.Tab, order.Length + 1);
        Assert.Equal(order.Append(order[0]), forward);

        // Backwards: the same controls the other way round.
        var backward = Walk(f, Key.BackTab, order.Length);
        Assert.Equal(order.Reverse(), backward);
    }

    private static readonly string[] HomeOrder =
    [
        "HomeDailyButton", "HomeExploreButton", "HomeExploreMapButton", "Casual", "Easy", "Normal", "Hard", "Expert",
        "HomeSettingsButton", "HomeStatisticsButton", "HomeHowToPlayButton", "PlayCodeButton", "Hints",
    ];

    /// <summary>
    /// A wide home reads row by row across both columns: the modes on the right come down to Expert
    /// before the shortcut cards, which stand lower on the left, under the title and Continue.
    /// </summary>
    private static readonly string[] WideHomeOrder =
    [
        "Casual", "Easy", "Normal", "Hard", "Expert", "HomeDailyButton", "HomeExploreButton", "HomeExploreMapButton",
        "HomeSettingsButton", "HomeStatisticsButton", "HomeHowToPlayButton", "PlayCodeButton", "Hints",
    ];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Home_tab_order_reaches_every_mode_down_to_expert_and_shift_tab_walks_it_back(int width, int height)
    {
        using var f = new PlayFixture(mode: null, store: EveryModeOpen());
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.6f);
        AssertOrder(f, width > height ? WideHomeOrder : HomeOrder);
    }

    [Fact]
    public void Settings_popup_and_play_screen_tab_orders()
    {
        using (var f = new PlayFixture(mode: null))
        {
            f.Seconds(0.6f);
            f.Scene.Popups.Show(PopupBuilder.Settings);
            f.Seconds(0.6f);
            AssertOrder(f,
            [
                "Close", "Switch", "Switch", "Switch", "Switch", "LightTheme", "DarkTheme",
                "English", "Français", "Deutsch", "Español", "Português", "Italiano",
            ]);
        }

        using (var f = new PlayFixture("Casual"))
        {
            f.Seconds(1.1f);
            AssertOrder(f, ["NoteButton", "EraserButton", "HintButton", "BottomBar", "BackButton", "SettingsButton"]);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Expert_is_reached_by_keys_shown_whole_in_the_list_with_the_ring_cut_to_the_list_and_started_by_enter(int width, int height)
    {
        using var f = new PlayFixture(mode: null, store: EveryModeOpen());
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.6f);
        var viewport = f.Scene.Home.List.Transform.WorldRect;
        Button? expert = null;
        for (var i = 0; i < 20 && Name(expert) != "Expert"; i++)
        {
            f.Input.PressKey(Key.Down);
            f.Seconds(0.05f);
            expert = f.Scene.Focus.Focused;
        }

        Assert.Equal("Expert", Name(expert));
        var rect = expert!.Transform.WorldRect;
        Assert.True(rect.Y >= viewport.Y - 0.5f && rect.YMax <= viewport.YMax + 0.5f, $"Expert at {rect} outside the list {viewport}");

        // The ring stands round it, drawn only inside the list (never over the banner below it).
        var ring = f.Runtime.FindObjectOfType<FocusRing>()!;
        Assert.Same(expert, ring.Around);
        var clip = ring.Clip!.WorldRect;
        Assert.True(MathF.Abs(clip.Y - viewport.Y) < 1f && MathF.Abs(clip.YMax - viewport.YMax) < 1f, $"ring cut to {clip}, list at {viewport}");

        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        Assert.Equal("Expert", f.Scene.Play.Board._difficultData?.name);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void A_wide_home_shows_all_five_modes_whole(int width, int height)
    {
        using var f = new PlayFixture(mode: null);
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.6f);
        var viewport = f.Scene.Home.List.Transform.WorldRect;
        var shown = f.Scene.Home.List.ActiveViews.Where(v => v.GameObject.ActiveInHierarchy)
            .Select(v => v.Transform.WorldRect).Count(r => r.Y >= viewport.Y - 0.5f && r.YMax <= viewport.YMax + 0.5f);
        Assert.Equal(5, shown);
    }

    [Fact]
    public void Tabbing_through_the_statistics_tabs_scrolls_each_into_view_and_the_strip_shows_which_way_it_scrolls()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        f.Scene.Popups.Show(StatisticsPopupBuilder.Id);
        f.Seconds(0.6f);
        var card = f.Scene.StatisticsPopup.Parts.Card;
        Assert.True(card.Find("MoreTabsAfter")!.ActiveSelf);
        Assert.False(card.Find("MoreTabsBefore")!.ActiveSelf);

        var strip = f.Scene.StatisticsPopup.Tabs.Transform.WorldRect;
        var tabs = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            f.Input.PressKey(Key.Tab);
            f.Seconds(0.05f);
            if (f.Scene.Focus.Focused is { } b && b.GameObject.Parent?.Name == "StatTab")
            {
                var r = b.Transform.WorldRect;
                Assert.True(r.X >= strip.X - 0.5f && r.XMax <= strip.XMax + 0.5f, $"tab at {r} outside the strip {strip}");
                tabs.Add(b.GameObject.GetComponentInChildren<Text>()!.Value);
                if (tabs.Count == StatisticsPopupBuilder.TabKeys.Length)
                {
                    // On the last tab the strip is at its end: the cue points back only.
                    Assert.True(card.Find("MoreTabsBefore")!.ActiveSelf);
                    Assert.False(card.Find("MoreTabsAfter")!.ActiveSelf);
                    break;
                }
            }
        }

        Assert.Equal(StatisticsPopupBuilder.TabKeys.Length, tabs.Count);
    }

    [Fact]
    public void Left_and_right_turn_the_trophy_rooms_pages()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        f.Scene.ShowCalendar();
        f.Seconds(0.6f);
        f.Input.PressKey(Key.R);
        f.Seconds(0.8f);
        Assert.Equal(TrophyRoomPopupBuilder.PopupId, f.TopPopup);
        var room = f.Scene.TrophyRoom;
        var year = room.Year.Value;

        f.Input.PressKey(Key.Left);
        f.Seconds(0.8f);
        var before = room.Year.Value;
        Assert.NotEqual(year, before);
        Assert.Equal((int.Parse(year) - 1).ToString(), before);

        f.Input.PressKey(Key.Right);
        f.Seconds(0.8f);
        Assert.Equal(year, room.Year.Value);
    }

    [Fact]
    public void A_click_hides_the_ring_until_the_next_tab_or_arrow_also_after_esc_closed_a_popup()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        var ring = f.Runtime.FindObjectOfType<FocusRing>()!;

        // A click as a mouse (or xdotool) sends it: press and release between two frames.
        static void QuickClick(PlayFixture f, SceneObject target)
        {
            var at = UiTestInput.ScreenCentre(target);
            f.Input.Events.PushPointerMove(at);
            f.Input.Events.PushPointerDown(at);
            f.Input.Events.PushPointerUp(at);
            f.Seconds(0.02f);
        }

        // The keyboard shows it; a click hides it.
        f.Input.PressKey(Key.Tab);
        f.Seconds(0.05f);
        Assert.NotNull(ring.Around);
        QuickClick(f, f.Scene.Home.SettingsButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);
        Assert.Null(ring.Around);

        // Esc closes the popup; the next popups opened by mouse still show no ring, and clicks inside keep it hidden.
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.6f);
        Assert.Null(f.TopPopup);
        QuickClick(f, f.Scene.Home.StatisticsButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(StatisticsPopupBuilder.Id, f.TopPopup);
        Assert.Null(ring.Around);
        QuickClick(f, f.Scene.StatisticsPopup.Close.GameObject);
        f.Seconds(0.6f);
        QuickClick(f, f.Scene.Home.PlayCodeButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(PlayCodePopupBuilder.Id, f.TopPopup);
        Assert.Null(ring.Around);
        Assert.False(f.Scene.Focus.KeyboardInUse);

        // Tab brings it back.
        f.Input.PressKey(Key.Tab);
        f.Seconds(0.05f);
        Assert.NotNull(ring.Around);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Escape)]
    [InlineData(Key.A)]
    [InlineData(Key.None)]
    public void The_daily_bonus_opens_on_collect_so_enter_collects_whatever_was_pressed_before(Key before)
    {
        using var f = new PlayFixture(mode: null, dailyBonusDue: true);
        if (before != Key.None)
        {
            f.Input.PressKey(before);
        }

        f.Seconds(1.2f);
        Assert.Equal(DailyBonusPopupBuilder.Id, f.TopPopup);
        var bonus = f.Scene.DailyBonus;
        var hints = f.Scene.Assets.Values.HintAmount.Variable;
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.3f);
        Assert.True(f.Scene.Assets.Values.HintAmount.Variable > hints, "Enter did not collect the bonus");
        Assert.NotNull(bonus);
    }

    [Fact]
    public void Code_field_ctrl_a_then_paste_replaces_the_old_code_a_long_paste_is_read_for_its_code_and_a_codeless_one_is_refused()
    {
        using var f = new PlayFixture(mode: null);
        var clipboard = new MemoryClipboard();
        f.Runtime.SetService<IClipboard>(clipboard);
        f.Seconds(0.6f);
        f.Click(f.Scene.Home.PlayCodeButton.GameObject);
        f.Seconds(0.6f);
        var code = f.Scene.PlayCodePopup;
        var field = code.Field;

        // The caret of the empty field stands at its start, where typing begins (not inside the placeholder).
        Assert.True(field.Caret!.AnchoredPosition.X < 10f, $"caret at {field.Caret.AnchoredPosition.X}");

        var good = Tallygrid.Grid.BoardCode.Of(6, 12345).ToString();
        var other = Tallygrid.Grid.BoardCode.Of(7, 999).ToString();
        foreach (var c in other)
        {
            f.Input.Events.PushChar(c);
        }

        f.Seconds(0.05f);
        Assert.Equal(other, field.Value);

        // Ctrl+A, paste: the new code replaces the old one whole (no "ABC123T6-17NM-FH").
        clipboard.SetText(good);
        f.Input.PressKey(Key.SelectAll);
        Assert.Equal(other.Length, field.SelectionLength);
        f.Input.PressKey(Key.Paste);
        Assert.Equal(good, field.Value);

        // A paste longer than a code, with one in it: the code is read out of it.
        clipboard.SetText($"Try this board: {other} (it is hard!)");
        f.Input.PressKey(Key.Paste);
        Assert.Equal(other, field.Value);
        Assert.Equal("", code.Message.Value);

        // One with no code in it is refused with a reason, and the field keeps its text.
        clipboard.SetText("this is no code, only a long line of words");
        f.Input.PressKey(Key.Paste);
        Assert.Equal(other, field.Value);
        Assert.NotEqual("", code.Message.Value);

        // Enter plays what the field holds.
        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        Assert.Null(f.TopPopup);
    }

    [Fact]
    public void Journey_wheel_climbs_about_one_level_a_notch_and_page_keys_a_screen()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.6f);
        f.Scene.OpenJourney();
        f.Seconds(1f);
        var list = f.Scene.Explore.List;
        var at = list.ScrollPosition;
        f.Input.Scroll(UiTestInput.ScreenCentre(list.GameObject), new Vector2(0f, 1f));
        f.Seconds(0.05f);
        var notch = at - list.ScrollPosition;
        Assert.InRange(notch, ExploreScreenBuilder.LevelStep * 0.8f, ExploreScreenBuilder.LevelStep * 1.2f);

        at = list.ScrollPosition;
        f.Input.PressKey(Key.PageUp);
        f.Seconds(0.05f);
        Assert.InRange(at - list.ScrollPosition, list.ViewportLength * 0.6f, list.ViewportLength * 1.05f);
        at = list.ScrollPosition;
        f.Input.PressKey(Key.PageDown);
        f.Seconds(0.05f);
        Assert.InRange(list.ScrollPosition - at, list.ViewportLength * 0.6f, list.ViewportLength * 1.05f);
    }
}
