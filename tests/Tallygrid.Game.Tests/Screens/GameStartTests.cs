using Tallygrid.Engine.Storage;
using Tallygrid.Events;
using Tallygrid.Game.Tests.Calendar;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>
/// A game starts in one order whichever screens were switched off and on before: the board, the
/// header, the statistics, the history and the day's win sequence hear the start first and in
/// that order, and the board, header, count and resume record all name the mode started.
/// </summary>
public sealed class GameStartTests
{
    [Fact]
    public void After_the_journey_and_the_calendar_were_opened_and_left_a_start_is_heard_in_the_fixed_order()
    {
        using var f = DailyDriver.Game(new DateTime(2026, 12, 22, 10, 0, 0), new MemoryPreferenceStore());
        f.Seconds(0.3f);
        f.Press(f.Scene.ExploreShortcut.MapButton.GameObject);
        f.Seconds(0.35f);
        Assert.True(f.Scene.JourneyShown);
        f.Scene.CloseJourney();
        f.Seconds(0.3f);
        f.OpenDaily();
        f.Press(f.Calendar().BackButton.GameObject);
        f.Seconds(0.3f);
        Assert.True(f.Scene.HomeShown);

        // Every listener of the start says who it is when it is called.
        var heard = new List<GameEventData>();
        var channel = f.Scene.Assets.Channels.DifficultItemClicked;
        foreach (var record in channel.listGameEvent)
        {
            var inner = record.action;
            record.action = data =>
            {
                heard.Add(record);
                inner?.Invoke(data);
            };
        }

        var casual = f.Scene.Assets.Catalogue.Container[0];
        var startedBefore = f.Scene.Statistics.Search(0).gamesStarted;
        f.StartFromList("Casual");

        var order = f.Scene.Start.Order;
        Assert.Equal(5, order.Count);
        Assert.Equal(order, heard.Take(order.Count));
        Assert.Equal(
            [f.Scene.Play.Board._difficultItemClickedEvent, f.Scene.Play.Header._difficultItemClickedEvent, f.Scene.Statistics._difficultItemClickedEvent,
                f.Scene.History._difficultItemClickedEvent, f.Calendar().WinSequence._difficultItemClickedEvent],
            order);
        Assert.True(heard.Count > order.Count, "the mode list and the home screen hear the start after them");

        Assert.Same(casual, f.Scene.Play.Board._difficultData);
        Assert.Same(casual, f.Scene.Play.Header._difficultData);
        Assert.Equal(casual.totalMistake, f.Scene.Play.Header.MistakeItems.Count);
        Assert.Equal(startedBefore + 1, f.Scene.Statistics.Search(0).gamesStarted);
        Assert.Equal("Casual", f.Scene.Assets.Resume.ResumeData.difficultData.name);
        Assert.Equal(casual.size, f.Scene.Assets.Resume.ResumeData.sumNumberVariables.grid.Count);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
    }
}
