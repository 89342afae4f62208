using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Calendar;

/// <summary>A day's board is everyone's: it follows from the date alone, on every run.</summary>
public sealed class DailyBoardTests
{
    [Theory]
    [InlineData(2024, 2, 29, "T6-1N2B-S4AT")]
    [InlineData(2026, 7, 4, "T6-1VXT-38HH")]
    [InlineData(2027, 1, 5, "T6-0X6X-4FH2")]
    public void A_day_plays_the_board_of_its_date_whatever_seed_the_run_was_given(int year, int month, int day, string code)
    {
        using var f = DailyDriver.Game(new DateTime(year, month, day, 9, 0, 0));
        f.Scene.Play.Board._boardSeed = 4242; // a run's reproducible seeds are for the modes, never for a day
        f.OpenDaily();
        f.PlaySelectedDay();

        Assert.Equal(code, f.Scene.Play.Board.CurrentCode?.ToString());
        Assert.Equal(BoardCodeError.None, BoardCode.TryParse(code, out var parsed));
        var expected = BoardGenerator.Generate(parsed)!;
        Assert.Equal(string.Concat(expected.grid.SelectMany(r => r).Select(c => c.number)), f.Digits());
    }
}
