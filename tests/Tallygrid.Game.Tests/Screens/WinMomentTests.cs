/*
 * Wins Casual games through the real play screen and reads what the win popup says about them. The
 * first test wins six in a row, collecting the progress line and the new best ribbon before each
 * return home, and compares the lists at the end. The second switches the language before playing
 * and checks the same two texts in French.
 */
using Tallygrid.Content.Screens;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The win's moment: its flourish, "New best!" only when it is one, and the way to the next mode.</summary>
public sealed class WinMomentTests
{
    [Fact]
    public void Each_win_tells_the_wins_left_to_unlock_the_next_mode_and_the_fifth_announces_it()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.3f);
        var moment = f.Scene.PlayPopups.WinMoment;
        var lines = new List<string>();
        var best = new List<bool>();
        for (var win = 1; win <= 6; win++)
        {
            f.StartFromList("Casual");

            // The third game is played slower than the best so far: no new best then.
            f.WinKeepingEveryCorrectCell(pause: win == 3 ? 5f : 0f);
            Assert.All(moment.bursts, b => Assert.True(b.IsPlaying));
            // Both values are collected before going home, since the next win writes its own state
            // to the same objects.
            lines.Add(moment.progress!.Value);
            best.Add(moment.newBest!.ActiveSelf);
            f.HomeThroughWinPopup();
        }

        Assert.Equal(new[] { "4 more wins to unlock Easy", "3 more wins to unlock Easy", "2 more wins to unlock Easy", "1 more win to unlock Easy", "Easy unlocked!", "" }, lines);
        // Only the first and the deliberately slow third win have a certain outcome; the others
        // are played without a pause, so their times lie too close to predict.
        Assert.True(best[0], "a mode's first win is its best");
        Assert.False(best[2], "a slower win is no new best");
    }

    [Fact]
    public void The_popup_shows_its_lines_in_the_chosen_language()
    {
        using var f = new PlayFixture(mode: null);
        // The index is saved before the change is raised, so that listeners find the new language
        // when they are told.
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(1);
        f.Scene.Assets.Channels.ChangedLocalized.Raise(null);
        f.Seconds(0.3f);
        f.StartFromList("Casual");
        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        Assert.Equal("Encore 4 victoires pour débloquer Facile", f.Scene.PlayPopups.WinMoment.progress!.Value);
        var ribbon = f.Scene.PlayPopups.WinMoment.newBest!.GetComponentInChildren<Text>()!;
        Assert.Equal("Nouveau record !", ribbon.Value);
    }
}
