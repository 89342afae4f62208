using Tallygrid.Content.Screens;
using Tallygrid.Game.Tests.Screens;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>A day's game is titled, and its win told, with the date as the player's language writes it; its record keeps its stored name.</summary>
public sealed class DailyDateTests
{
    [Theory]
    [InlineData(0, "January 5, 2027")]
    [InlineData(1, "5 janvier 2027")]
    [InlineData(2, "5. Januar 2027")]
    [InlineData(3, "5 de enero de 2027")]
    [InlineData(4, "5 de janeiro de 2027")]
    [InlineData(5, "5 gennaio 2027")]
    public void The_days_title_and_its_win_popup_write_the_date_in_the_players_language(int language, string date)
    {
        using var f = DailyDriver.Game(new DateTime(2027, 1, 5, 10, 0, 0));
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(language);
        f.Scene.Assets.Channels.ChangedLocalized.Raise(null);
        f.OpenDaily();
        f.PlaySelectedDay();
        Assert.Equal(date, f.Scene.Play.ModeText.Value);

        // Left midway, the game is stored under its month/day/year name.
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Press(f.Scene.Play.BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Store.HasKey("01/05/2027"));
        f.PlaySelectedDay();
        Assert.Equal(date, f.Scene.Play.ModeText.Value);

        f.WinKeepingEveryCorrectCell();
        f.Seconds(1.2f);
        Assert.Equal(DailyWinPopupBuilder.PopupId, f.TopPopup);
        Assert.Equal(date, f.Scene.DailyWin.Popup.dayText!.Value);
    }
}
