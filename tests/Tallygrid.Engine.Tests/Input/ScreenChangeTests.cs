using System.Numerics;
using Tallygrid.Engine.Input;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.Input;

/// <summary>A control that, clicked, hides its own screen to uncover the one below, as a Continue control does.</summary>
internal sealed class ScreenSwitch : SceneComponent, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();

    public SceneObject? Screen { get; set; }

    public void OnPointerClick(PointerEventData e)
    {
        Journal.Add($"{Name}.Click");
        Screen?.SetActive(false);
        EventSystem.For(Runtime).ScreenChanged();
    }
}

public class ScreenChangeTests
{
    private static readonly Vector2 At = new(50, 50);

    /// <summary>A new screen with a clickable cell, covered by an old screen whose switch lies over the cell.</summary>
    private static (Runtime Runtime, EventSystem Events, List<string> Journal) Screens()
    {
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var journal = new List<string>();
        var cell = ImageBox(canvas.GameObject, "Cell", 0, 0, 300, 300);
        cell.AddComponent<ClickRecorder>(r => r.Journal = journal);
        var old = ImageBox(canvas.GameObject, "Old", 0, 0, 540, 960);
        var control = ImageBox(old, "Continue", 0, 0, 100, 100);
        control.AddComponent<ScreenSwitch>(s =>
        {
            s.Journal = journal;
            s.Screen = old;
        });
        return (runtime, EventSystem.For(runtime), journal);
    }

    private static void Wait(Runtime runtime, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            runtime.Tick(1 / 60f);
        }
    }

    private static void Click(EventSystem events, Vector2 at)
    {
        events.PushPointerMove(at);
        events.PushPointerDown(at);
        events.PushPointerUp(at);
    }

    [Theory]
    [InlineData(0)] // both clicks in one frame
    [InlineData(1)] // the second click a frame later
    [InlineData(20)] // a third of a second later
    public void The_second_click_of_a_double_click_that_changed_the_screen_decides_nothing_on_the_new_one(int framesBetween)
    {
        var (runtime, events, journal) = Screens();
        Click(events, At);
        for (var i = 0; i < framesBetween; i++)
        {
            runtime.Tick(1 / 60f);
        }

        Click(events, At);
        Click(events, At + new Vector2(3, 2)); // a triple-click goes the same way
        runtime.Tick(1 / 60f);
        runtime.Tick(1 / 60f);

        Assert.Equal(["Continue.Click"], journal);
        Assert.False(events.IsPointerDown);
        Assert.False(events.IsSwallowingPress);

        // Once the gesture is over, the new screen takes clicks as ever.
        Wait(runtime, 0.6f);
        Click(events, At);
        runtime.Tick(1 / 60f);
        Assert.Equal(["Continue.Click", "Cell.Down", "Cell.Up", "Cell.Click"], journal);
    }

    [Fact]
    public void A_click_away_from_where_the_screen_changed_is_a_click_on_the_new_screen()
    {
        var (runtime, events, journal) = Screens();
        Click(events, At);
        Click(events, new Vector2(200, 200));
        runtime.Tick(1 / 60f);

        Assert.Equal(["Continue.Click", "Cell.Down", "Cell.Up", "Cell.Click"], journal);
    }

    [Fact]
    public void A_press_held_while_the_screen_changes_ends_without_a_click()
    {
        var (runtime, events, journal) = Screens();
        Click(events, At);
        Wait(runtime, 1f);
        journal.Clear();
        events.PushPointerMove(new Vector2(200, 200));
        events.PushPointerDown(new Vector2(200, 200));
        runtime.Tick(1 / 60f);
        Assert.Equal(["Cell.Down"], journal);

        // Something else changes the screen (a popup opens, a board is laid out) while the button is held.
        events.ScreenChanged();
        Assert.Equal(["Cell.Down", "Cell.Up"], journal);
        Assert.False(events.IsPointerDown);

        events.PushPointerUp(new Vector2(200, 200));
        runtime.Tick(1 / 60f);
        Assert.Equal(["Cell.Down", "Cell.Up"], journal);
    }
}
