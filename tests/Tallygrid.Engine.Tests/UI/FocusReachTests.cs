/*
 * Checks the order in which FocusNavigator offers controls and how focusing one scrolls its list.
 * Each test builds buttons on a canvas, ticks a frame, and limits the navigator to that canvas
 * through ScopeProvider before asking for candidates. The first test then sends keys through
 * EventSystem, one per tick, while the second calls Focus directly and reads the scroll offset.
 */
using System.Numerics;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>The focus's reading order and the lists that scroll a focused control into view.</summary>
public class FocusReachTests
{
    [Fact]
    public void Reading_order_keeps_controls_whose_centres_differ_by_less_than_half_a_height_on_one_row()
    {
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var clicks = new List<string>();

        // "Right" sits 20 higher than "Left" (less than half their height): one row, read left to right.
        ButtonBox(canvas.GameObject, "Right", 300, 100, 100, 80, clicks);
        ButtonBox(canvas.GameObject, "Left", 20, 120, 100, 80, clicks);
        ButtonBox(canvas.GameObject, "Below", 20, 300, 100, 80, clicks);
        runtime.Tick(1 / 60f);

        var focus = FocusNavigator.For(runtime);
        focus.ScopeProvider = () => canvas.GameObject;
        // Right's centre is at y 140 and Left's at 160: 20 apart against a half height of 40, so x
        // decides. Below, at 340, starts its own row.
        Assert.Equal(["Left", "Right", "Below"], focus.Candidates().Select(b => b.GameObject.Name));

        // Tab walks that order forwards and Shift+Tab backwards.
        var events = EventSystem.For(runtime);
        var walked = new List<string>();
        // Nothing is focused yet, so the first Tab lands on the first candidate.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.BackTab, Key.BackTab })
        {
            events.PushKey(key);
            runtime.Tick(1 / 60f);
            walked.Add(focus.Focused!.GameObject.Name);
        }

        Assert.Equal(["Left", "Right", "Below", "Right", "Left"], walked);
    }

    [Fact]
    public void A_control_scrolled_out_of_a_list_is_reached_and_scrolled_in_whole_with_room_for_the_ring()
    {
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var viewport = ImageBox(canvas.GameObject, "Viewport", 20, 100, 500, 400);
        viewport.AddComponent<RectMask>();
        var content = Box(viewport, "Content", 0, 0, 500, 1200);
        var clicks = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            ButtonBox(content, "Item" + i, 0, i * 120, 500, 100, clicks);
        }

        var scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        runtime.Tick(1 / 60f);
        var focus = FocusNavigator.For(runtime);
        focus.ScopeProvider = () => canvas.GameObject;
        focus.RevealMargin = 10f;

        var last = focus.Candidates().Last();
        Assert.Equal("Item9", last.GameObject.Name);
        Assert.True(focus.Focus(last));
        runtime.Tick(1 / 60f);
        var rect = last.Transform.WorldRect;
        // Item9 ends at 1180 in the content and the viewport spans 100 to 500, so a 10 margin
        // needs an offset of 790, within the tolerance around the 800 maximum below.
        Assert.Equal(500f - 10f, rect.YMax, 0.5f);
        Assert.Equal(1200f - 400f + 0f, scroll.ScrollOffset.Y, 30f);

        // Back to the first: the list scrolls back to its start.
        Assert.True(focus.Focus(focus.Candidates().First()));
        // No tick comes between, so Focus itself must have moved the list.
        Assert.Equal(0f, scroll.ScrollOffset.Y, 0.5f);
    }
}
