using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Tests.Calendar;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>
/// Each screen's own back and its focus on entry, over the composed game: Esc does what the
/// screen's back control does, once, also after the screen was left for another and came back;
/// a screen whose Enter is its own comes up with nothing focused, so Enter does the screen's thing.
/// </summary>
public sealed class ScreenBackAndEntryTests
{
    /// <summary>Opens <paramref name="screen"/> from the home screen as a player does, leaves it for another screen and comes back.</summary>
    private static ScreenParts OpenLeaveAndReturn(PlayFixture f, string screen)
    {
        f.Seconds(0.3f);
        switch (screen)
        {
            case "home":
                f.OpenDaily();
                f.Press(f.Scene.Calendar.BackButton.GameObject);
                f.Seconds(0.2f);
                return f.Scene.Home;
            case "play":
                f.StartFromList("Casual");
                f.Back();
                f.StartFromList("Casual");
                return f.Scene.Play;
            case "calendar":
                f.OpenDaily();
                PlayTheTopScreensGame(f);
                return f.Scene.Calendar;
            case "journey":
                f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
                f.Seconds(0.35f);
                PlayTheTopScreensGame(f);
                return f.Scene.Explore;
            default:
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }
    }

    /// <summary>Enter plays the calendar's day or the journey's level; the play screen's back control returns.</summary>
    private static void PlayTheTopScreensGame(PlayFixture f)
    {
        var from = f.Scene.Screens.Top;
        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.Same(from, f.Scene.Screens.Top);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("play")]
    [InlineData("calendar")]
    [InlineData("journey")]
    public void Esc_on_a_screen_does_its_own_back_once_after_it_was_left_and_shown_again(string screen)
    {
        using var f = new PlayFixture(mode: null);
        var shown = OpenLeaveAndReturn(f, screen);
        Assert.Same(shown.Screen, f.Scene.Screens.Top);
        var depth = f.Scene.Screens.Stack.Count;
        var decided = screen == "play" ? f.Cells.First(c => c.GetCellData.isCorrect) : null;
        if (decided != null)
        {
            f.Tap(decided);
        }

        f.Input.PressKey(Key.Escape);
        f.Seconds(0.3f);

        // Each is one step above the home screen, which has no back of its own.
        Assert.Same(f.Scene.Home.Screen, f.Scene.Screens.Top);
        Assert.Equal(Math.Max(1, depth - 1), f.Scene.Screens.Stack.Count);
        Assert.Null(f.TopPopup);
        if (decided != null)
        {
            // The play screen's back saves the game and stops its clock: the home screen offers to
            // continue it, and the time spent at home does not count.
            Assert.True(f.Scene.Home.ContinueControl.ActiveSelf, "the game left by Esc is offered to continue");
            var time = f.Scene.Play.Timer.ElapsedTime;
            f.Seconds(1.5f);
            Assert.Equal(time, f.Scene.Play.Timer.ElapsedTime);
        }
    }

    [Fact]
    public void Esc_on_a_game_started_from_the_journey_goes_back_to_the_journey_not_home()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.3f);
        f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
        f.Seconds(0.35f);
        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);

        f.Input.PressKey(Key.Escape);
        f.Seconds(0.3f);
        Assert.True(f.Scene.JourneyShown);
        f.Input.PressKey(Key.Escape);
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);
    }

    /// <summary>
    /// Entered by the keyboard (Enter on the home control that opens it), a screen whose Enter is
    /// its own has nothing focused, and the next Enter plays: the calendar's day, the journey's level.
    /// </summary>
    [Theory]
    [InlineData("calendar")]
    [InlineData("journey")]
    public void A_screen_entered_by_keyboard_keeps_Enter_for_itself(string screen)
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.3f);
        var (opener, parts) = screen == "calendar"
            ? (f.Scene.Home.DailyButton!, (ScreenParts)f.Scene.Calendar)
            : (f.Scene.ExploreShortcut.MapButton, f.Scene.Explore);
        Assert.True(f.Scene.Focus.Focus(opener));
        f.Input.PressKey(Key.Enter);
        f.Seconds(0.35f);
        Assert.Same(parts.Screen, f.Scene.Screens.Top);
        Assert.False(parts.Focus!.FocusOnEntry);
        Assert.Null(f.Scene.Focus.Focused);

        var laid = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(laid);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
        Assert.Null(f.Scene.Focus.Focused);
    }
}
