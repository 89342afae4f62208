/*
 * Checks ScrollRect through simulated wheel, drag and press input as well as through its own
 * properties. Build lays out the viewport, content and button, records clicks and change events in
 * the Scene, and ticks once before returning it. Tests then send input or set a position and
 * compare the offset, which grows from 0 towards MaxScrollOffset as the content moves up. Those
 * about plain dragging switch inertia off so that the pointer's movement alone decides the result;
 * the others call Settle to let the glide run out.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>
/// A vertical list: a 500 x 400 viewport at (20, 100) over content 1200 tall (room to scroll 800),
/// with a button on the content's fourth row (screen y 400 to 500 at the start).
/// </summary>
public class ScrollRectTests
{
    private sealed class Scene
    {
        public required Runtime Runtime { get; init; }
        public required ScrollRect Scroll { get; init; }
        public required Button Item { get; init; }
        public required List<string> Clicks { get; init; }
        public List<Vector2> Changes { get; } = new();
    }

    /// <param name="scale">Screen pixels per canvas unit: the window is the layout size times this.</param>
    private static Scene Build(float contentHeight = 1200, bool inertia = true, float scale = 1f)
    {
        // Window and canvas scale change together, so the layout stays 540 x 960 canvas units and
        // the boxes below keep their numbers at any scale.
        var runtime = NewRuntime((int)(540 * scale), (int)(960 * scale));
        var canvas = Canvas(runtime);
        canvas.ScaleFactor = scale;
        var viewport = ImageBox(canvas.GameObject, "Viewport", 20, 100, 500, 400);
        viewport.AddComponent<RectMask>();
        var content = Box(viewport, "Content", 0, 0, 500, contentHeight);
        var clicks = new List<string>();
        var item = ButtonBox(content, "Item3", 0, 300, 500, 100, clicks);
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Transform;
            s.Inertia = inertia;
        });
        var scene = new Scene { Runtime = runtime, Scroll = scroll, Item = item, Clicks = clicks };
        // Attached before the first tick, so an event raised by the initial layout would be
        // recorded too. Tests that compare the whole Changes list depend on there being none.
        scroll.OnValueChanged.AddListener(v => scene.Changes.Add(v));
        runtime.Tick(1 / 60f);
        return scene;
    }

    /// <summary>
    /// The default of 600 frames is ten seconds. It runs them all without checking for rest, so
    /// callers assert the velocity themselves.
    /// </summary>
    private static void Settle(Runtime runtime, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick(1 / 60f);
        }
    }

    // Wheel steps (y positive scrolls up), 60 units each, clamped to [0, 800].
    [Theory]
    [InlineData(new float[] { -1 }, 60f)]
    [InlineData(new float[] { -1, -1, -1 }, 180f)]
    [InlineData(new float[] { 1 }, 0f)]
    [InlineData(new float[] { -20 }, 800f)]
    [InlineData(new float[] { -20, 2 }, 680f)]
    public void The_wheel_scrolls_by_steps_within_the_bounds(float[] steps, float expected)
    {
        var s = Build();
        // Clamping happens at each step, not on the sum: -20 asks for 1200 and stops at 800, and
        // then 2 goes back 120 to 680.
        foreach (var step in steps)
        {
            s.Runtime.Input().Scroll(new Vector2(270, 300), new Vector2(0, step));
        }

        Assert.Equal(expected, s.Scroll.ScrollOffset.Y, 3);
        Assert.Equal(expected / 800f, s.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_wheel_outside_the_view_or_on_a_short_list_does_nothing()
    {
        var s = Build();
        // The viewport ends at y 500, so a pointer at 700 is below it.
        s.Runtime.Input().Scroll(new Vector2(270, 700), new Vector2(0, -1));
        Assert.Equal(0f, s.Scroll.ScrollOffset.Y);

        var shortList = Build(contentHeight: 300);
        shortList.Runtime.Input().Scroll(new Vector2(270, 300), new Vector2(0, -1));
        // Content of 300 in a view of 400 must give a range of 0, not -100.
        Assert.Equal(Vector2.Zero, shortList.Scroll.MaxScrollOffset);
        Assert.Equal(0f, shortList.Scroll.ScrollOffset.Y);
        Assert.Empty(shortList.Changes);
    }

    // A drag of the content, in screen pixels; the offset follows the finger in canvas units, clamped.
    [Theory]
    [InlineData(1f, -300f, 300f)]
    [InlineData(0.5f, -150f, 300f)]   // half-size window: 150 pixels are 300 canvas units
    [InlineData(1f, -1500f, 800f)]
    [InlineData(1f, 200f, 0f)]
    public void A_drag_moves_the_content_with_the_pointer(float scale, float dy, float expected)
    {
        var s = Build(inertia: false, scale: scale);
        // The start point is scaled to stay on the same canvas spot, while dy is already in screen
        // pixels. At scale 0.5 a move of -150 is divided by 0.5 and scrolls 300.
        var from = new Vector2(270, 450) * scale;
        s.Runtime.Input().Drag(from, from + new Vector2(0, dy), steps: 6);

        Assert.Equal(expected, s.Scroll.ScrollOffset.Y, 2);
        // The press lands on the button, which spans y 400 to 500, so this also shows that
        // dragging cancels its click.
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Inertia_carries_a_released_drag_on_slows_down_and_stops()
    {
        var s = Build();
        s.Runtime.Input().Drag(new Vector2(270, 450), new Vector2(270, 350), steps: 10);
        var atRelease = s.Scroll.ScrollOffset.Y;
        // Without speed left at release, the glide checked below would have nothing to start from.
        Assert.NotEqual(Vector2.Zero, s.Scroll.Velocity);

        Settle(s.Runtime);

        var rest = s.Scroll.ScrollOffset.Y;
        // Coming to rest short of 800 shows that the list slowed down by itself and was not
        // stopped by the end of the content.
        Assert.True(rest > atRelease + 50 && rest < 800, $"released at {atRelease}, came to rest at {rest}");
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        Settle(s.Runtime, 10);
        Assert.Equal(rest, s.Scroll.ScrollOffset.Y);
    }

    [Fact]
    public void A_fling_stops_at_the_end_and_StopMovement_halts_inertia()
    {
        var fling = Build();
        // Moves 60 per step, against 10 in the test above, so the glide has enough speed to reach
        // the end. The velocity must be cleared there as well as the offset clamped.
        fling.Runtime.Input().Drag(new Vector2(270, 480), new Vector2(270, 180), steps: 5);
        Settle(fling.Runtime);
        Assert.Equal(800f, fling.Scroll.ScrollOffset.Y, 3);
        Assert.Equal(Vector2.Zero, fling.Scroll.Velocity);

        var stopped = Build();
        stopped.Runtime.Input().Drag(new Vector2(270, 450), new Vector2(270, 350), steps: 10);
        stopped.Scroll.StopMovement();
        var at = stopped.Scroll.ScrollOffset.Y;
        Settle(stopped.Runtime, 30);
        Assert.Equal(at, stopped.Scroll.ScrollOffset.Y);
    }

    [Fact]
    public void A_press_on_a_moving_list_stops_it()
    {
        var s = Build();
        s.Runtime.Input().Drag(new Vector2(270, 450), new Vector2(270, 350), steps: 10);
        var events = Engine.Input.EventSystem.For(s.Runtime);
        // A press with no release or movement: touching the view is enough to stop the glide. The
        // tick lets the event system handle the pushed event.
        events.PushPointerDown(new Vector2(270, 200));
        s.Runtime.Tick(1 / 60f);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
    }

    [Theory]
    [InlineData(0f, 0f, true)]    // a tap
    [InlineData(4f, 3f, true)]    // 5 pixels of jitter is still a tap
    [InlineData(0f, -40f, false)] // a drag scrolls and does not click
    public void A_button_in_the_list_clicks_only_when_not_dragged(float dx, float dy, bool clicks)
    {
        var s = Build(inertia: false);
        var from = new Vector2(270, 450);
        // The distance of (4, 3) is exactly 5 pixels and must leave the offset at 0. Once a move
        // counts as a drag, its full 40 pixels scroll the list, with nothing lost to the tap
        // tolerance.
        s.Runtime.Input().Drag(from, from + new Vector2(dx, dy), steps: 2);

        Assert.Equal(clicks ? ["Item3"] : [], s.Clicks);
        Assert.Equal(clicks ? 0f : 40f, s.Scroll.ScrollOffset.Y, 3);
        Assert.False(s.Item.IsPressed);
    }

    [Fact]
    public void Code_sets_the_position_and_hears_every_change()
    {
        var s = Build();
        s.Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, s.Scroll.ScrollOffset.Y, 3);
        // The viewport's top is at 100, and an offset of 400 lifts the content to 100 - 400 =
        // -300.
        Assert.Equal(-300f, s.Scroll.Content!.WorldRect.Y, 3);
        Assert.Equal([new Vector2(0, 0.5f)], s.Changes);

        s.Scroll.ScrollOffset = new Vector2(0, 5000);
        Assert.Equal(800f, s.Scroll.ScrollOffset.Y, 3);

        // Moved from outside: kept in bounds and reported in the next late tick.
        s.Scroll.Content.AnchoredPosition = new Vector2(0, 100);
        // The content now sits 100 below its starting place, an offset of -100, which the tick
        // brings back to 0.
        s.Runtime.Tick(1 / 60f);
        Assert.Equal(0f, s.Scroll.ScrollOffset.Y, 3);
        // One event for each of the three moves. The request for 5000 is reported as 1, the
        // clamped position.
        Assert.Equal([0.5f, 1f, 0f], s.Changes.Select(c => c.Y));
    }

    [Fact]
    public void A_horizontal_view_turns_the_wheel_sideways_and_keeps_its_vertical_placement()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var viewport = ImageBox(canvas.GameObject, "Viewport", 20, 100, 500, 400);
        var content = Box(viewport, "Content", 0, 50, 1500, 300);
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Transform;
            s.Horizontal = true;
            s.Vertical = false;
        });

        runtime.Input().Scroll(new Vector2(270, 300), new Vector2(0, -2));
        runtime.Tick(1 / 60f);

        // Two steps of 60 scroll 120 of the 1000 available, which is 0.12. The content was placed
        // at y 50, an offset of -50, and the tick must not clamp it, because the vertical axis is
        // switched off.
        Assert.Equal(new Vector2(120, -50), scroll.ScrollOffset);
        Assert.Equal(new Vector2(0.12f, 0f), scroll.NormalizedPosition);
    }
}
