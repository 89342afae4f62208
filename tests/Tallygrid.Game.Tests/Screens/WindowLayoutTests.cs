using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The home and play screens laid out for windows of every shape: every control inside the window and apart from the others.</summary>
public sealed class WindowLayoutTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 1600, 900 },
        { 900, 1600 },
        { 360, 640 },
        { 2560, 1440 },
        { 540, 960 },
    };

    /// <summary>The screen rectangles of the controls a player can use on the screen that owns input (buttons and cells).</summary>
    private static List<(string Name, Rect Rect, SceneObject Object)> Controls(PlayFixture f)
    {
        var owner = f.Scene.Screens.InputOwner!;
        var result = new List<(string, Rect, SceneObject)>();
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            if (o.GetComponent<Button>() is { } b && UiHierarchy.EffectiveAlpha(o) > 0.05f)
            {
                // What shows of it: clipped by the scroll views' masks above it.
                var rect = (b.TargetGraphic?.Transform ?? o.Transform).WorldRect;
                for (var p = o.Parent; p != null && rect.Width > 0f && rect.Height > 0f; p = p.Parent)
                {
                    if (p.GetComponent<RectMask>() != null)
                    {
                        rect = rect.Intersect(p.Transform.WorldRect);
                    }
                }

                if (rect.Width > 0.5f && rect.Height > 0.5f)
                {
                    result.Add((o.Name, rect, o));
                }
            }

            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }

        Walk(owner);

        // The banner strip lies over the bottom of every screen: no control may hide under it.
        if (f.Ads.Banner is { ActiveInHierarchy: true } banner)
        {
            result.Add(("Banner", banner.Transform.WorldRect, banner));
        }

        return result;
    }

    private static void AssertInsideAndApart(PlayFixture f, int width, int height, string where)
    {
        var controls = Controls(f);
        Assert.True(controls.Count >= (where.StartsWith("play") ? 22 : 5), $"{where}: {controls.Count} controls: {string.Join(", ", controls.Select(c => c.Name + c.Rect))}");
        var window = new Rect(-0.5f, -0.5f, width + 1f, height + 1f);
        foreach (var (name, rect, _) in controls)
        {
            Assert.True(rect.X >= window.X && rect.Y >= window.Y && rect.XMax <= window.XMax && rect.YMax <= window.YMax,
                $"{where} {width}x{height}: {name} at {rect} leaves the window");
        }

        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].Rect;
                var b = controls[j].Rect;

                // A control built inside another (a card's small map button) stands on it by design.
                if (controls[i].Object.IsDescendantOf(controls[j].Object) || controls[j].Object.IsDescendantOf(controls[i].Object))
                {
                    continue;
                }

                // Shrunk by half a pixel: rectangles that merely touch do not overlap.
                var shrunkA = new Rect(a.X + 0.5f, a.Y + 0.5f, a.Width - 1f, a.Height - 1f);
                Assert.False(shrunkA.Overlaps(b), $"{where} {width}x{height}: {controls[i].Name} {a} overlaps {controls[j].Name} {b}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Home_and_play_screens_keep_every_control_inside_the_window_and_apart(int width, int height)
    {
        using var f = new PlayFixture(mode: null);
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.6f);
        AssertInsideAndApart(f, width, height, "home");

        f.StartFromList("Casual");
        AssertInsideAndApart(f, width, height, "play");

        // The board in landscape beside its controls, in portrait above them.
        var board = f.Scene.Play.Board.Transform.WorldRect;
        var tools = f.Scene.Play.NoteButton.Transform.WorldRect;
        if (width > height)
        {
            Assert.True(board.XMax <= tools.X, $"{width}x{height}: the board {board} stands left of the tools {tools}");
        }
        else
        {
            Assert.True(board.YMax <= tools.Y, $"{width}x{height}: the board {board} stands above the tools {tools}");
        }

        // Back to portrait and to landscape again: the same arrangement as a fresh layout.
        f.Runtime.Screen.SetSize(height, width);
        f.Seconds(0.1f);
        AssertInsideAndApart(f, height, width, "play turned");
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.1f);
        AssertInsideAndApart(f, width, height, "play turned back");

        // A game left midway: home with its Continue control among the others.
        f.Seconds(1.1f);
        f.Press(f.Cells.First(c => c.GetCellData.isCorrect).GameObject);
        f.Seconds(0.3f);
        f.Input.PressKey(Tallygrid.Engine.Input.Key.Escape);
        f.Seconds(0.6f);
        Assert.True(f.Scene.Home.ContinueControl.ActiveInHierarchy, "no Continue control after a game left midway");
        AssertInsideAndApart(f, width, height, "home with Continue");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void An_explained_hints_sentence_hides_no_control_and_no_tool_label(int width, int height)
    {
        using var f = new PlayFixture(mode: null);
        f.Runtime.Screen.SetSize(width, height);
        f.Seconds(0.6f);
        f.StartFromList("Casual");
        var play = f.Scene.Play;
        var bubble = play.Explainer.bubble!;
        bubble.SetActive(true);
        f.Seconds(0.1f);

        var rect = bubble.Transform.WorldRect;
        Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{width}x{height}: the sentence at {rect} leaves the window");
        var shrunk = new Rect(rect.X + 0.5f, rect.Y + 0.5f, rect.Width - 1f, rect.Height - 1f);
        var labels = new[] { play.NoteButton, play.EraserButton, play.HintButton }
            .Select(b => (Name: b.GameObject.Name + " label", b.GameObject.Children.First(c => c.Name == "Label").Transform.WorldRect));
        foreach (var (name, other) in Controls(f).Select(c => (c.Name, c.Rect)).Concat(labels))
        {
            Assert.False(shrunk.Overlaps(other), $"{width}x{height}: the sentence {rect} covers {name} {other}");
        }
    }
}
