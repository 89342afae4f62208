using System.Numerics;
using Tallygrid.Desktop.Input;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;

namespace Tallygrid.Desktop.Tests;

/// <summary>Button changes read in one frame reach the game as presses and releases, in order.</summary>
public sealed class RaylibInputTests
{
    private sealed class Counter : SceneComponent, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Theory]
    [InlineData(new[] { true, false }, 1)]                      // a click within one frame
    [InlineData(new[] { true, false, true, false }, 2)]         // two of them
    [InlineData(new[] { false, true, false }, 1)]               // a release of a press never pushed, then a click
    [InlineData(new[] { true }, 0)]                             // held
    public void Every_press_and_release_of_a_frame_is_pushed_in_order(bool[] changes, int clicks)
    {
        using var runtime = new Runtime(log: new Engine.Platform.RecordingLog());
        var counter = BoxAtTheTopLeft<Counter>(runtime);
        var events = EventSystem.For(runtime);
        using var input = new RaylibInput(events, useWindowEvents: false);

        input.PushButtons(Of(PointerButton.Left, changes), new Vector2(50, 50), new Vector2(540, 960));
        runtime.Tick(1 / 60f);

        Assert.Equal(clicks, counter.Clicks);
        Assert.Equal(changes[^1], events.IsPointerDown);
    }

    private sealed class RightClicks : SceneComponent, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (eventData.Button == PointerButton.Right)
            {
                Clicks++;
            }
        }
    }

    [Theory]
    [InlineData(new[] { true, false }, false, 1)]        // a right click within one frame (a quick touchpad tap)
    [InlineData(new[] { true, false, true, false }, false, 2)]
    [InlineData(new[] { true, false }, true, 0)]         // while the left button is held: not a second press
    public void Every_right_press_and_release_of_a_frame_is_pushed_in_order(bool[] changes, bool leftHeld, int clicks)
    {
        using var runtime = new Runtime(log: new Engine.Platform.RecordingLog());
        var counter = BoxAtTheTopLeft<RightClicks>(runtime);
        var events = EventSystem.For(runtime);
        using var input = new RaylibInput(events, useWindowEvents: false);

        if (leftHeld)
        {
            input.PushButtons(Of(PointerButton.Left, [true]), new Vector2(50, 50), new Vector2(540, 960));
        }

        input.PushButtons(Of(PointerButton.Right, changes), new Vector2(50, 50), new Vector2(540, 960));
        runtime.Tick(1 / 60f);

        Assert.Equal(clicks, counter.Clicks);
    }

    /// <summary>A 540 x 960 screen with a 200 x 200 box at its top left that hears clicks with <typeparamref name="T"/>.</summary>
    private static T BoxAtTheTopLeft<T>(Runtime runtime) where T : SceneComponent, new()
    {
        runtime.Screen.SetSize(540, 960);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = runtime.CreateObject("Box", canvas);
        box.Transform.Place(Vector2.Zero, new Vector2(200, 200), Vector2.Zero);
        box.AddComponent<Image>();
        return box.AddComponent<T>();
    }

    [Fact]
    public void A_press_outside_the_window_is_not_the_game_s_and_neither_is_its_release()
    {
        using var runtime = new Runtime(log: new Engine.Platform.RecordingLog());
        var events = EventSystem.For(runtime);
        using var input = new RaylibInput(events, useWindowEvents: false);

        input.PushButtons(Of(PointerButton.Left, [true]), new Vector2(-5, 50), new Vector2(540, 960));
        input.PushButtons(Of(PointerButton.Left, [false]), new Vector2(50, 50), new Vector2(540, 960));

        // Where the source tells a change's place, that place decides, not the pointer's at the read.
        input.PushButtons([new ButtonChange(PointerButton.Left, true, new Vector2(600, 50)), new ButtonChange(PointerButton.Left, false, new Vector2(50, 50))],
            new Vector2(50, 50), new Vector2(540, 960));

        Assert.Equal(0, events.PendingCount);
    }

    private static ButtonChange[] Of(PointerButton button, bool[] changes) => changes.Select(p => new ButtonChange(button, p)).ToArray();

    /// <summary>
    /// The frame path: from the state a button was in, the state it is in and the presses and
    /// releases counted in the frame, its changes alternate, a press first from up.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, 1, "+-")]       // a click within one frame
    [InlineData(false, false, 2, 2, "+-+-")]     // two of them
    [InlineData(true, true, 1, 1, "-+")]         // let go and pressed again within one frame
    [InlineData(false, true, 1, 0, "+")]         // a press held
    [InlineData(true, false, 0, 1, "-")]         // its release
    [InlineData(false, true, 2, 1, "+-+")]       // a click, then a press held
    [InlineData(false, false, 0, 0, "")]         // nothing
    [InlineData(false, true, 0, 0, "+")]         // no counts (the counter missed it): the state still tells the press
    [InlineData(false, false, 1, 0, "+-")]       // a count the states deny: made whole
    public void The_frame_path_orders_a_frame_s_counted_presses_and_releases(bool wasDown, bool isDown, int presses, int releases, string expected)
    {
        var changes = new List<ButtonChange>();
        var state = wasDown;
        FrameButtons.Follow(PointerButton.Right, ref state, isDown, counted: true, presses, releases, changes);

        Assert.Equal(expected, string.Concat(changes.Select(c => c.Pressed ? "+" : "-")));
        Assert.All(changes, c => Assert.Equal(PointerButton.Right, c.Button));
        Assert.Equal(isDown, state);
    }
}
