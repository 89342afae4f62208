/*
 * Checks how pointer and key input travels from the event queue to handler components and
 * listeners. Nest builds a 200 x 200 parent with a 100 x 100 child at its top left corner and
 * hands out an empty list. A test attaches recorders that share this list, feeds input and
 * compares the entries in exact order. Input comes either through the runtime.Input() helpers or
 * through direct Push calls, which only queue an event, so those tests must call Tick before the
 * journal can change.
 */
using System.Numerics;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.Input;

/// <summary>Handler components that write "object.Event" into a shared journal.</summary>
internal class PressRecorder : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Settable so that a test can put one list into several recorders; with the default list, the
    /// order of events between objects would be lost.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.Down");

    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.Up");
}

/// <summary>
/// Inherits down and up, so a tap writes three entries while a plain PressRecorder on the same
/// object writes two.
/// </summary>
internal sealed class ClickRecorder : PressRecorder, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.Click");
}

internal sealed class DragRecorder : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// Offsets from the press point, not from the previous event, so the entries of a steady drag
    /// grow instead of repeating.
    /// </summary>
    public List<Vector2> Deltas { get; } = new();

    public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}.BeginDrag");

    public void OnDrag(PointerEventData e)
    {
        Journal.Add($"{Name}.Drag");
        Deltas.Add(e.Position - e.PressPosition);
    }

    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}.EndDrag");
}

/// <summary>
/// Fails on the press alone; having no journal, it shows up only through the log.
/// </summary>
internal sealed class Thrower : SceneComponent, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
}

public class PointerEventTests
{
    /// <summary>
    /// Lies in both Child (0 to 100) and Parent (0 to 200), so the child is hit first and the
    /// parent is reached only by bubbling.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 50);

    /// <summary>
    /// Neither box has a handler yet; the test decides who listens. The holder is optional because
    /// only a test that reads log messages needs the log that the fixture hands out.
    /// </summary>
    private static (Runtime Runtime, SceneObject Parent, SceneObject Child, List<string> Journal) Nest(
        RecordingLogHolder? holder = null)
    {
        var runtime = NewRuntime(540, 960, out var log);
        if (holder != null)
        {
            holder.Log = log;
        }

        var canvas = Canvas(runtime);
        var parent = ImageBox(canvas.GameObject, "Parent", 0, 0, 200, 200);
        var child = ImageBox(parent, "Child", 0, 0, 100, 100);
        return (runtime, parent, child, new List<string>());
    }

    internal sealed class RecordingLogHolder
    {
        public Platform.RecordingLog? Log { get; set; }
    }

    [Fact]
    public void Events_bubble_from_the_hit_graphic_to_the_first_object_with_a_handler()
    {
        var (runtime, parent, child, journal) = Nest();
        parent.AddComponent<ClickRecorder>(r => r.Journal = journal);
        // Neither Grandchild nor Child has a handler, so the events have to climb two levels to
        // reach Parent.
        var grandchild = ImageBox(child, "Grandchild", 0, 0, 50, 50);

        runtime.Input().Click(grandchild);

        Assert.Equal(["Parent.Down", "Parent.Up", "Parent.Click"], journal);
    }

    [Fact]
    public void Every_handler_of_the_first_handling_object_hears_it_and_it_stops_there()
    {
        var (runtime, parent, child, journal) = Nest();
        parent.AddComponent<ClickRecorder>(r => r.Journal = journal);
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);
        // Two components on one object write the same name, hence the doubled Down and Up. Click
        // appears once because only ClickRecorder handles it, and Parent's recorder must stay
        // silent.
        child.AddComponent<PressRecorder>(r => r.Journal = journal);

        runtime.Input().Tap(Inside);

        Assert.Equal(["Child.Down", "Child.Down", "Child.Up", "Child.Up", "Child.Click"], journal);
    }

    [Fact]
    public void An_inactive_handler_is_passed_over()
    {
        var (runtime, parent, child, journal) = Nest();
        parent.AddComponent<ClickRecorder>(r => r.Journal = journal);
        // Disabling the component is enough: its object stays active and is still the graphic hit,
        // yet the search for a handler moves on to Parent.
        child.AddComponent<ClickRecorder>(r => r.Journal = journal).Enabled = false;

        runtime.Input().Tap(Inside);

        Assert.Equal(["Parent.Down", "Parent.Up", "Parent.Click"], journal);
    }

    [Fact]
    public void A_release_over_another_object_is_no_click()
    {
        var (runtime, parent, child, journal) = Nest();
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);
        var events = EventSystem.For(runtime);

        events.PushPointerDown(Inside);
        // The point (150, 150) is outside Child but still inside Parent. Child, which took the
        // press, gets the Up all the same, but no Click.
        events.PushPointerMove(new Vector2(150, 150));
        events.PushPointerUp(new Vector2(150, 150));
        runtime.Tick(1 / 60f);

        Assert.Equal(["Child.Down", "Child.Up"], journal);
        Assert.Equal(new Vector2(150, 150), events.PointerPosition);
        Assert.False(events.IsPointerDown);
        _ = parent;
    }

    [Fact]
    public void Events_wait_for_the_next_frame_and_a_cancel_ends_the_press_without_a_click()
    {
        var (runtime, _, child, journal) = Nest();
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);
        var events = EventSystem.For(runtime);

        events.PushPointerDown(Inside);
        Assert.Empty(journal);
        // Pushing must not call handlers at once; the event is counted as pending until Tick
        // delivers it.
        Assert.Equal(1, events.PendingCount);
        runtime.Tick(1 / 60f);
        Assert.Equal(["Child.Down"], journal);

        // The cancel gives the pressed object its Up. The release queued behind it then finds no
        // press to end, so it adds neither a second Up nor a Click.
        events.PushPointerCancel();
        events.PushPointerUp(Inside);
        runtime.Tick(1 / 60f);
        Assert.Equal(["Child.Down", "Child.Up"], journal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_input_goes_on()
    {
        var holder = new RecordingLogHolder();
        var (runtime, _, child, journal) = Nest(holder);
        // Added before the recorder on the same object, so the test shows that the exception keeps
        // neither the next handler from its Down nor the later Up and Click from arriving.
        child.AddComponent<Thrower>();
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);

        runtime.Input().Tap(Inside);

        Assert.Equal(["Child.Down", "Child.Up", "Child.Click"], journal);
        Assert.Contains(holder.Log!.Messages, m => m.Contains("Thrower on 'Child'") && m.Contains("boom"));
    }

    // Press on a clickable child of a drag handler, move by (dx, dy) pixels at a screen density, release.
    [Theory]
    [InlineData(5f, 0f, 96f, true)]
    [InlineData(6f, 7.9f, 96f, true)]    // 9.9 pixels: still a tap
    [InlineData(0f, 10f, 96f, false)]    // the threshold itself starts a drag
    [InlineData(15f, 0f, 96f, false)]
    [InlineData(15f, 0f, 192f, true)]    // twice the density: 20 pixels are needed
    [InlineData(25f, 0f, 192f, false)]
    public void The_drag_threshold_separates_a_tap_from_a_drag(float dx, float dy, float dpi, bool click)
    {
        // The drag handler sits on the parent and the click handler on the child, so both compete
        // for one press. The distance is measured along the straight line: (6, 7.9) gives the root
        // of 98.41, about 9.92, just below 10.
        var (runtime, parent, child, journal) = Nest();
        runtime.Screen.Dpi = dpi;
        parent.AddComponent<DragRecorder>(r => r.Journal = journal);
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);

        runtime.Input().Drag(Inside, Inside + new Vector2(dx, dy), steps: 1);

        // When a drag starts, BeginDrag comes before the child's Up, the child gets no Click, and
        // the first Drag follows only then.
        var expected = click
            ? new[] { "Child.Down", "Child.Up", "Child.Click" }
            : new[] { "Child.Down", "Parent.BeginDrag", "Child.Up", "Parent.Drag", "Parent.EndDrag" };
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Without_a_drag_handler_a_long_move_back_onto_the_button_still_clicks()
    {
        var (runtime, _, child, journal) = Nest();
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);
        var events = EventSystem.For(runtime);

        events.PushPointerDown(Inside);
        // Far outside Child and well past the drag threshold. With no drag handler around,
        // distance alone does not spoil the click; what counts is that the release at (60, 60) is
        // over Child again.
        events.PushPointerMove(new Vector2(400, 400));
        events.PushPointerUp(new Vector2(60, 60));
        runtime.Tick(1 / 60f);

        Assert.Equal(["Child.Down", "Child.Up", "Child.Click"], journal);
    }

    [Fact]
    public void A_drag_reports_the_pointer_all_along_and_ends_where_it_was_released()
    {
        var (runtime, parent, _, journal) = Nest();
        var drag = parent.AddComponent<DragRecorder>(r => r.Journal = journal);

        runtime.Input().Drag(Inside, Inside + new Vector2(0, 300), steps: 3);

        Assert.Equal(["Parent.BeginDrag", "Parent.Drag", "Parent.Drag", "Parent.Drag", "Parent.EndDrag"], journal);
        // 300 pixels in 3 steps give offsets of 100, 200 and 300 from the press point. Rounding
        // absorbs float error in the steps between.
        Assert.Equal([(0f, 100f), (0f, 200f), (0f, 300f)], drag.Deltas.Select(d => (MathF.Round(d.X, 3), MathF.Round(d.Y, 3))));
    }

    [Fact]
    public void A_second_button_during_a_press_is_ignored()
    {
        var (runtime, _, child, journal) = Nest();
        child.AddComponent<ClickRecorder>(r => r.Journal = journal);
        var events = EventSystem.For(runtime);

        events.PushPointerDown(Inside);
        events.PushPointerDown(Inside, PointerButton.Right);
        events.PushPointerUp(Inside, PointerButton.Right);
        runtime.Tick(1 / 60f);
        // The right button's release has been processed by now, yet the first press must still be
        // held; only the release of the button that began it ends it.
        Assert.True(events.IsPointerDown);
        events.PushPointerUp(Inside);
        runtime.Tick(1 / 60f);

        Assert.Equal(["Child.Down", "Child.Up", "Child.Click"], journal);
    }

    [Fact]
    public void Keys_reach_listeners_in_order_in_the_next_frame()
    {
        var (runtime, _, _, journal) = Nest();
        var events = EventSystem.For(runtime);
        Action<Key> first = k => journal.Add($"first {k}");
        // Stands between two good listeners: invoking a multicast delegate directly would stop at
        // this exception, so "second" is reached only if a listener's failure is contained.
        Action<Key> thrower = _ => throw new InvalidOperationException();
        Action<Key> second = k => journal.Add($"second {k}");
        events.KeyPressed += first;
        events.KeyPressed += thrower;
        events.KeyPressed += second;

        events.PushKey(Key.Escape);
        Assert.Empty(journal);
        runtime.Tick(1 / 60f);
        // Removed after the first key was delivered, so D7 reaches only the thrower and "second".
        events.KeyPressed -= first;
        runtime.Input().PressKey(Key.D7);

        Assert.Equal(["first Escape", "second Escape", "second D7"], journal);
    }
}
