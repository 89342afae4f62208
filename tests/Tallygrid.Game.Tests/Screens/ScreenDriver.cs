using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>
/// Plays the composed game the way a player does: every step is a click on a control of the real
/// screens through the hit testing, followed by ticked frames.
/// </summary>
internal static class ScreenDriver
{
    /// <summary>The home screen's list item of a mode (it must be on screen).</summary>
    public static DifficultItem ModeItem(this PlayFixture f, string mode) =>
        f.Scene.Home.List.ActiveViews.OfType<DifficultItem>().Single(i => i.ShownMode.name == mode);

    /// <summary>Clicks a control and checks the press landed on it (not on something covering it).</summary>
    public static void Press(this PlayFixture f, SceneObject control)
    {
        var hit = f.Click(control);
        Assert.True(hit != null && (hit == control || hit.IsDescendantOf(control)), $"the click on {control.Name} hit {hit?.Name ?? "nothing"}");
    }

    /// <summary>Starts a mode by clicking its list item on the home screen and waits for its board.</summary>
    public static void StartFromList(this PlayFixture f, string mode)
    {
        Assert.True(f.Scene.HomeShown, "the home screen is shown");
        var laid = f.BoardsLaidOut;
        f.Press(f.ModeItem(mode).GameObject);
        f.Agree(); // over an unfinished game: start anew
        f.WaitForBoard(laid);
        Assert.False(f.Scene.HomeShown);
        Assert.Equal(mode, f.Scene.Play.Board._difficultData.name);

        // The clock starts with the first decision made after the board has been shown for a second.
        f.Seconds(1.1f);
    }

    /// <summary>
    /// Keeps every correct cell that is still undecided; with <paramref name="mistakes"/> it first
    /// keeps that many incorrect cells, and it waits <paramref name="pause"/> seconds after the first
    /// decision (the clock runs from it). Returns the game's play time as recorded at the win.
    /// </summary>
    public static float WinKeepingEveryCorrectCell(this PlayFixture f, float pause = 0f, int mistakes = 0)
    {
        var wrong = f.Cells.Where(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill).Take(mistakes).ToList();
        Assert.Equal(mistakes, wrong.Count);
        var first = true;
        foreach (var cell in wrong.Concat(f.Cells.Where(c => c.GetCellData.isCorrect && !c.GetCellData.isFill).ToList()))
        {
            if (cell.GetCellData.isFill)
            {
                // A completed line may already have decided it.
                continue;
            }

            f.Tap(cell);
            if (first)
            {
                f.Seconds(pause);
                first = false;
            }
        }

        Assert.True(f.Scene.Play.Rules.IsWin, "keeping every correct cell wins");
        Assert.Equal(mistakes, f.Scene.Play.Header.CountMistake);
        return f.Scene.Assets.Resume.ResumeData.playedTime;
    }

    /// <summary>
    /// When the question popup is open: lets it scale in and gives the primary answer (start anew,
    /// replay, watch), past the input's guard against the rest of a double click.
    /// </summary>
    public static void Agree(this PlayFixture f)
    {
        if (f.TopPopup != Game.Popup.ConfirmPopup.Id)
        {
            return;
        }

        f.Seconds(0.6f);
        var proceed = f.Scene.Confirm.GameObject.Find("Proceed")!;
        f.Press(proceed);
        f.Seconds(0.1f);
    }

    /// <summary>Waits for the win popup and leaves through its Home control.</summary>
    public static void HomeThroughWinPopup(this PlayFixture f)
    {
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        f.Press(f.Scene.PlayPopups.WinHome.GameObject);
        f.Seconds(0.5f);
        Assert.Null(f.TopPopup);
        Assert.True(f.Scene.HomeShown);
    }

    /// <summary>Leaves the play screen through its back control.</summary>
    public static void Back(this PlayFixture f)
    {
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.1f);
        Assert.True(f.Scene.HomeShown);
    }

    /// <summary>Opens the settings popup from the home screen's settings control and lets it scale in.</summary>
    public static SettingsPopup OpenSettingsFromHome(this PlayFixture f)
    {
        f.Press(f.Scene.Home.SettingsButton.GameObject);
        f.Seconds(0.6f);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);
        return f.Scene.Settings;
    }

    /// <summary>The digits, kinds and decisions of the board, row by row.</summary>
    public static List<(int Number, bool Correct, bool Decided)> BoardState(this PlayFixture f) =>
        f.Cells.Select(c => (c.GetCellData.number, c.GetCellData.isCorrect, c.GetCellData.isFill)).ToList();
}
