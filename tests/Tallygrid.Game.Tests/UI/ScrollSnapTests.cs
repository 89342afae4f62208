/*
 * Checks that a paged scroll view settles on whole pages, whether it is moved by a drag, an arrow
 * call or a direct jump. Each test builds a rig with its own runtime and four pages, acts on the
 * snap component, then ticks frames by hand so that glides and late layout can advance. Results
 * are read from the content's x position, where page p rests at -p * 420, and from two listeners
 * that record announced pages and scroll reports.
 */
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Game.Tests.UI;

/// <summary>The paged scroll snap on a real scroll view, dragged through the event system.</summary>
public sealed class ScrollSnapTests
{
    private const float Step = 420f; // viewport 400 + gap 20

    private sealed class Rig : IDisposable
    {
        public Rig(float viewportWidth = 400f, int pages = 4, int screenWidth = 1000)
        {
            Runtime = new Runtime();
            Runtime.Screen.SetSize(screenWidth, 960);
            var canvas = Runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Viewport = Runtime.CreateObject("Viewport", canvas);
            Viewport.Transform.Place(Vector2.Zero, new Vector2(viewportWidth, 300f), new Vector2(0f, 100f));
            Viewport.AddComponent<RectMask>();
            Viewport.AddComponent<Image>(i => i.Color = Color.Clear);
            var content = Runtime.CreateObject("Content", Viewport);
            content.Transform.AnchorMin = Vector2.Zero;
            content.Transform.AnchorMax = Vector2.Zero;
            content.Transform.Pivot = Vector2.Zero;
            content.Transform.SizeDelta = new Vector2(400f, 300f);
            // The grid is disabled and so arranges nothing itself; the snap is handed it for the
            // cell size and spacing, 400 + 20 = 420 per page.
            var grid = content.AddComponent<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(400f, 300f);
                g.Spacing = new Vector2(20f, 0f);
                g.Enabled = false;
            });
            var scroll = Viewport.AddComponent<ScrollRect>(s =>
            {
                s.Content = content.Transform;
                s.Horizontal = true;
                s.Vertical = false;
                s.Inertia = false;
            });
            Snap = Viewport.AddComponent<UIScrollSnap>(s =>
            {
                s.scrollRectComponent = scroll;
                s.gridLayoutGroup = grid;
            });
            Snap.OnCurrentPage.AddListener(p => Glides.Add(p));
            Snap.OnScrollChangeValue.AddListener(_ => Reports++);
            Runtime.Tick(0.02f);
            Snap.Setup(pages);
        }

        public Runtime Runtime { get; }

        public SceneObject Viewport { get; }

        public UIScrollSnap Snap { get; }

        public List<int> Glides { get; } = new();

        public int Reports { get; set; }

        public float X => Snap.container!.AnchoredPosition.X;

        public void Frames(int n, float dt = 1f / 60f)
        {
            for (var i = 0; i < n; i++)
            {
                Runtime.Tick(dt);
            }
        }

        /// <summary>Drags across the viewport by <paramref name="dx"/> in five moves of <paramref name="frame"/> seconds each.</summary>
        public void Drag(float dx, float frame, float fromX = 300f)
        {
            // Five moves of 0.04 s take 0.2 s and count as fast, while five of 0.1 s take 0.5 s
            // and count as slow.
            var input = new UiTestInput(Runtime, frame);
            input.Drag(new Vector2(fromX, 250f), new Vector2(fromX + dx, 250f), steps: 5);
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void A_viewport_without_width_waits_for_the_layout_then_jumps_to_the_current_page()
    {
        using var rig = new Rig(viewportWidth: 0f);
        rig.Snap.SetPage(2);
        // The requested page is kept although no positions can be worked out yet;
        // resetPagePosition marks the jump as still owed.
        Assert.Empty(rig.Snap.pagePositions);
        Assert.True(rig.Snap.resetPagePosition);
        rig.Frames(3);
        Assert.Empty(rig.Snap.pagePositions);

        rig.Viewport.Transform.SizeDelta = new Vector2(400f, 300f);
        rig.Frames(1);
        Assert.Equal(4, rig.Snap.pagePositions.Count);
        // One frame after the width arrives the content is already at page 2, 2 * 420 = 840 to the
        // left, with no glide to wait for. Holder names count from 1 while page indexes count from
        // 0.
        Assert.Equal(-2 * Step, rig.X);
        Assert.Equal(new[] { "page_1", "page_2", "page_3", "page_4" }, rig.Snap.GetPoolsContainer.Select(h => h.GameObject.Name));
        Assert.Equal(Step * 3, rig.Snap.GetPoolsContainer[3].AnchoredPosition.X);
    }

    /// <summary>
    /// Page 1 rests at -420. A slow drag of -150 leaves the content near -570, or 1.36 pages, and
    /// returns to 1; one of -300 leaves it near -720, or 1.71 pages, and goes on to 2. A fast drag
    /// of -150 moves one page by its direction, but -60 is too short for that.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0.04f, 2)] // fast swipe left: the next page, even from mid-page
    [InlineData(150f, 0.04f, 0)]  // fast swipe right: the previous page
    [InlineData(-150f, 0.1f, 1)]  // slow: back to the nearest
    [InlineData(-300f, 0.1f, 2)]  // slow and past half a page: the next one is nearest
    [InlineData(-60f, 0.04f, 1)]  // quick but short: nearest
    public void A_drag_ends_on_one_page(float dx, float frame, int expected)
    {
        using var rig = new Rig();
        rig.Snap.SetPage(1);
        rig.Frames(1);
        rig.Drag(dx, frame);
        Assert.Equal(expected, rig.Snap.GetCurrentPage);
        Assert.Equal(expected, rig.Glides[^1]);
        rig.Frames(60);
        Assert.Equal(-expected * Step, rig.X);
        Assert.False(rig.Snap.IsGliding);
        Assert.True(rig.Snap.scrollRectComponent!.Enabled);
    }

    [Fact]
    public void A_fast_swipe_on_the_last_page_glides_back_to_it_and_a_jump_past_the_end_only_moves_the_number()
    {
        using var rig = new Rig();
        rig.Snap.SetPage(3);
        rig.Drag(-150f, 0.04f);
        Assert.Equal(3, rig.Snap.GetCurrentPage);
        rig.Frames(60);
        Assert.Equal(-3 * Step, rig.X);

        // SetPage does not clamp to the page count, so GetCurrentPage can return 4 when the pages
        // run from 0 to 3; the content stays where it was.
        rig.Snap.SetPage(4);
        Assert.Equal(4, rig.Snap.GetCurrentPage);
        Assert.Equal(-3 * Step, rig.X);
    }

    [Fact]
    public void Arrow_glides_report_visibility_every_frame_only_when_asked_and_not_on_arrival()
    {
        using var rig = new Rig();
        rig.Snap.SetPage(0);
        rig.Reports = 0;
        rig.Snap.OnNextPage(true);
        var frames = 0;
        while (rig.Snap.IsGliding && frames < 120)
        {
            rig.Frames(1);
            frames++;
        }

        Assert.Equal(-Step, rig.X);
        // The frame of arrival sends no report, so a glide of 20 frames gives 19.
        Assert.Equal(frames - 1, rig.Reports);

        rig.Reports = 0;
        rig.Snap.OnNextPage(false);
        rig.Frames(60);
        Assert.Equal(0, rig.Reports);
        Assert.Equal(-2 * Step, rig.X);
    }

    /// <summary>
    /// The middle is contentX + page * 420 + 200. For page 1, 780 gives 1400, already outside, and
    /// 779 gives 1399, inside; for page 0, -500 gives -300, inside, and -501 gives -301, outside.
    /// The left limit is therefore included and the right one is not.
    /// </summary>
    [Theory]
    [InlineData(780f, 1, false)]   // page 1's middle at x = 1.4 screen widths
    [InlineData(779f, 1, true)]
    [InlineData(-500f, 0, true)]   // page 0's middle at x = -0.3
    [InlineData(-501f, 0, false)]
    public void A_page_is_visible_from_0_3_widths_left_to_0_4_widths_right_of_the_screen(float contentX, int page, bool visible)
    {
        using var rig = new Rig(screenWidth: 1000);
        rig.Snap.SetPage(0);
        rig.Snap.SetScrollPosition(new Vector2(contentX, 0f));
        Assert.Equal(visible, rig.Snap.VisiblePages()[page].visible);
    }
}
