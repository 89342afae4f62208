/*
 * Checks RecyclingList against real scenes: the list is scrolled, jumped, reloaded and cleared,
 * and its views are compared with the cell geometry it reports. Build makes the runtime, viewport,
 * content and data source, then reloads and ticks once, so a test starts from a laid-out list. The
 * test then moves the list or changes the source, calling ReloadData after a new Count, and
 * usually ends in AssertShowsWindow. That check relies on what Numbers wrote into the views while
 * binding them, so the data source and the assertions have to change together.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>
/// A list behind a 500 x 400 viewport at (20, 100) with a mask. The data source numbers its cells,
/// takes views from one template for even cells and another for odd ones, and records every bind.
/// </summary>
public class RecyclingListTests
{
    /// <summary>
    /// Both values start at -1, which is no cell's index, so a view that was never bound cannot
    /// pass for cell 0.
    /// </summary>
    private sealed class NumberView : RecyclingListView
    {
        public int Bound { get; set; } = -1;
        public int IndexAtBind { get; set; } = -1;
    }

    private sealed class Numbers : IRecyclingListDataSource
    {
        public int Count { get; set; }
        public Func<int, float> Size { get; set; } = _ => 100f;
        public SceneTemplate Even { get; } = Template("Even");
        public SceneTemplate Odd { get; } = Template("Odd");
        public int Binds { get; set; }

        public int GetNumberOfCells(RecyclingList list) => Count;

        public float GetCellViewSize(RecyclingList list, int dataIndex) => Size(dataIndex);

        public RecyclingListView GetCellView(RecyclingList list, int dataIndex, int cellIndex)
        {
            // The cast holds because both templates add a NumberView. Asking by parity makes
            // neighbouring cells use different templates, so a view recycled across templates
            // would show up in the Template check.
            var view = (NumberView)list.GetCellView(dataIndex % 2 == 0 ? Even : Odd);
            view.Bound = dataIndex;
            // Copied during the bind, before control returns to the list. AssertShowsWindow
            // compares it with the final DataIndex, so the list must have set the index by the
            // time it hands the view out.
            view.IndexAtBind = view.DataIndex;
            Binds++;
            return view;
        }

        private static SceneTemplate Template(string name) => new(name, runtime =>
        {
            var obj = runtime.CreateObject(name);
            obj.AddComponent<Image>();
            obj.AddComponent<NumberView>();
            return obj;
        });
    }

    private sealed class Scene
    {
        public required Runtime Runtime { get; init; }
        public required ScrollRect Scroll { get; init; }
        public required RecyclingList List { get; init; }
        public required SceneObject Content { get; init; }
        public required Numbers Source { get; init; }
        /// <summary>
        /// The ScrollRect sits on the viewport object itself, so its world rectangle is the masked
        /// area on screen.
        /// </summary>
        public Rect ViewportScreen => Scroll.GameObject.Transform.WorldRect;
    }

    private static Scene Build(int count, RecyclingListDirection direction = RecyclingListDirection.Vertical,
        float spacing = 0f, Func<int, float>? size = null)
    {
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var viewport = ImageBox(canvas.GameObject, "Viewport", 20, 100, 500, 400);
        viewport.AddComponent<RectMask>();
        var content = Box(viewport, "Content", 0, 0, 500, 400);
        var scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        var source = new Numbers { Count = count };
        if (size != null)
        {
            source.Size = size;
        }

        var list = viewport.AddComponent<RecyclingList>(l =>
        {
            l.Direction = direction;
            l.Spacing = spacing;
            l.DataSource = source;
        });
        // Reloading here makes the list read the source that was set just above, and the tick runs
        // one frame, so callers get a scene past its first update.
        list.ReloadData();
        runtime.Tick(1 / 60f);
        return new Scene { Runtime = runtime, Scroll = scroll, List = list, Content = content, Source = source };
    }

    /// <summary>
    /// Searches under the content instead of asking the list, so it also finds recycled views that
    /// are still active. Inactive ones are filtered out.
    /// </summary>
    private static List<NumberView> LiveViews(Scene s)
    {
        var views = new List<NumberView>();
        s.Content.GetComponentsInChildren(views);
        return views.Where(v => v.GameObject.ActiveInHierarchy).ToList();
    }

    /// <summary>
    /// What must hold after any scroll: every cell that overlaps the viewport has exactly one view,
    /// bound to that cell, made from the cell's template and standing at the cell's place on screen;
    /// no other live view shows inside the viewport.
    /// </summary>
    private static void AssertShowsWindow(Scene s)
    {
        var list = s.List;
        var vertical = list.Direction == RecyclingListDirection.Vertical;
        var position = list.ScrollPosition;
        var view = s.ViewportScreen;
        var viewStart = vertical ? view.Y : view.X;
        var viewLength = list.ViewportLength;

        var shown = list.ActiveViews.Cast<NumberView>().ToList();
        // Two views for one cell would leave fewer distinct indexes than views.
        Assert.Equal(shown.Count, shown.Select(v => v.DataIndex).Distinct().Count());
        foreach (var v in shown)
        {
            Assert.True(v.IsInUse && v.GameObject.ActiveInHierarchy, $"view of cell {v.DataIndex} is not live");
            Assert.Equal(v.DataIndex, v.Bound);
            Assert.Equal(v.DataIndex, v.IndexAtBind);
            Assert.Equal(v.DataIndex, v.CellIndex);
            Assert.Same(v.DataIndex % 2 == 0 ? s.Source.Even : s.Source.Odd, v.Template);
            var rect = v.Transform.WorldRect;
            // Cell starts are measured along the content, so the scroll position is subtracted and
            // the viewport's screen edge added. At position 250, cell 3 of a plain list starts at
            // 300 and must stand at 100 + 300 - 250 = 150.
            var expectedStart = viewStart + list.GetCellStart(v.DataIndex) - position;
            Near(expectedStart, vertical ? rect.Y : rect.X);
            Near(list.GetCellSize(v.DataIndex), vertical ? rect.Height : rect.Width);
        }

        for (var i = 0; i < list.NumberOfCells; i++)
        {
            var start = list.GetCellStart(i) - position;
            // Both comparisons are strict, so a cell that merely touches an edge needs no view. At
            // position 100 with cells of 100, cell 0 ends at 0 and cell 5 starts at 400; neither
            // overlaps, while cells 1 to 4 do.
            var overlaps = start < viewLength && start + list.GetCellSize(i) > 0;
            if (overlaps)
            {
                Assert.True(list.GetCellViewAtDataIndex(i) is NumberView { Bound: var b } && b == i, $"cell {i} in view has no view");
            }
        }

        // A recycled view may stay active, for instance parked off screen, as long as none of it
        // lies in the viewport.
        foreach (var spare in LiveViews(s).Where(v => !v.IsInUse))
        {
            Assert.False(spare.Transform.WorldRect.Overlaps(view), $"a recycled view (last cell {spare.DataIndex}) shows in the viewport");
        }
    }

    /// <summary>Positions far down a long list carry the rounding of single precision.</summary>
    private static void Near(float expected, float actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_list_of_500_keeps_about_a_screenful_of_views_while_scrolled_end_to_end(bool mixedSizes)
    {
        // Mixed sizes repeat 60, 100, 140, 180, which is 480 for four cells and 60000 for 500. The
        // plain list is 50000 long.
        Func<int, float> size = mixedSizes ? i => 60f + i % 4 * 40f : _ => 100f;
        var s = Build(500, size: size);
        var expectedLength = Enumerable.Range(0, 500).Sum(i => size(i));
        Assert.Equal(expectedLength, s.List.ContentLength, 1);
        Assert.Equal(expectedLength, s.Content.Transform.Size.Y, 1);

        // A screenful: the 400 of the viewport plus 50 of look-ahead each side, in cells of at least 60,
        // one more for a partly shown cell, and the spares.
        var bound = (int)Math.Ceiling(500f / (mixedSizes ? 60f : 100f)) + 1 + s.List.SpareViews;
        var most = 0;
        // The steps cycle through 37, 60, 83, 106 and 129, so the window stops at many different
        // places within a cell. The cap of 5000 ends the loop if the position stops advancing; the
        // check for cell 499 below then fails instead of the test hanging.
        for (var step = 0; s.List.ScrollPosition < s.List.ScrollSize - 0.05f && step < 5000; step++)
        {
            s.List.ScrollPosition += 37f + step % 5 * 23f;
            s.Runtime.Tick(1 / 60f);
            AssertShowsWindow(s);
            most = Math.Max(most, LiveViews(s).Count);
            // TotalViews counts views made, so it would grow with the distance scrolled if views
            // were not reused. The bound is 5 + 1 plus the spares for cells of 100, and 9 + 1 plus
            // the spares for mixed sizes, where 500 / 60 is rounded up.
            Assert.True(s.List.TotalViews <= bound, $"{s.List.TotalViews} views made, at most {bound} expected");
        }

        Assert.True(most <= bound, $"{most} live views at once");
        Assert.Equal(499, s.List.ActiveRange.Last);

        // And back to the start with the wheel, through the real input path.
        for (var i = 0; i < 2000 && s.List.ScrollPosition > 0f; i++)
        {
            // A positive wheel step scrolls towards the start. The loop stops as soon as the
            // position reaches 0, and the limit of 2000 leaves the equality below to report a list
            // that never gets there.
            s.Runtime.Input().Scroll(s.ViewportScreen.Center, new Vector2(0, 5));
        }

        Assert.Equal(0f, s.List.ScrollPosition);
        AssertShowsWindow(s);
        Assert.True(s.List.TotalViews <= bound);
    }

    [Fact]
    public void Views_follow_a_drag_and_its_inertia()
    {
        var s = Build(500);
        // The pointer moves up 300 inside the viewport, which scrolls the list towards its end.
        s.Runtime.Input().Drag(new Vector2(270, 450), new Vector2(270, 150), steps: 6);
        AssertShowsWindow(s);
        var released = s.List.ScrollPosition;
        // Two seconds of frames. The window is checked on each one, because inertia moves the
        // content without the test setting ScrollPosition.
        for (var i = 0; i < 120; i++)
        {
            s.Runtime.Tick(1 / 60f);
            AssertShowsWindow(s);
        }

        Assert.True(s.List.ScrollPosition > released, "inertia carried the list on");
    }

    [Fact]
    public void A_horizontal_list_runs_left_to_right()
    {
        // Sizes alternate between 80 and 120, so 50 cells and the 49 gaps between them take 5490,
        // leaving about 4990 to scroll past a viewport 500 wide. The 80 steps of 71 ask for 5680,
        // enough to run into the end.
        var s = Build(50, RecyclingListDirection.Horizontal, spacing: 10f, size: i => 80f + i % 2 * 40f);
        Assert.True(s.Scroll.Horizontal && !s.Scroll.Vertical);
        Assert.Equal(90f, s.List.GetCellStart(1)); // 80, then 10 of spacing
        for (var i = 0; i < 80; i++)
        {
            s.List.ScrollPosition += 71f;
            s.Runtime.Tick(1 / 60f);
            AssertShowsWindow(s);
        }

        Near(s.List.ScrollSize, s.List.ScrollPosition);
        Assert.Equal(49, s.List.ActiveRange.Last);
    }

    // Cells 100 long; viewport 400; 500 cells: the scroll range is 0 to 49600.
    [Theory]
    [InlineData(10, 0f, 0f, 0f, 1000f)]     // cell 10 at the top
    [InlineData(10, 0.5f, 0.5f, 0f, 850f)]  // cell 10 centred: its middle (1050) at 200
    [InlineData(10, 1f, 1f, 0f, 700f)]      // cell 10 at the bottom
    [InlineData(0, 0.5f, 0.5f, 0f, 0f)]     // clamped at the start
    [InlineData(499, 0f, 0f, 0f, 49600f)]   // clamped at the end
    [InlineData(900, 0f, 0f, 0f, 49600f)]   // past the last cell: the last cell
    [InlineData(10, 0f, 0f, 20f, 1190f)]    // spacing 20: cell 10 starts at 1200, half a gap above it shows
    [InlineData(10, 0.5f, 0.5f, 20f, 1050f)] // centring ignores the spacing: middle 1250 at 200
    public void Jumping_puts_the_cell_at_the_given_offsets(int index, float scrollerOffset, float cellOffset,
        float spacing, float expected)
    {
        var s = Build(500, spacing: spacing);
        // The expected position is the cell's start plus cellOffset times its size, minus
        // scrollerOffset times 400, kept within the scroll range. For cell 10 with both offsets at
        // 0.5 that is 1000 + 50 - 200 = 850.
        s.List.JumpToDataIndex(index, scrollerOffset, cellOffset);

        Near(expected, s.List.ScrollPosition);
        AssertShowsWindow(s); // at once, before any frame
        s.Runtime.Tick(1 / 60f);
        // The frame after the jump must not move the list again.
        Near(expected, s.List.ScrollPosition);
    }

    [Fact]
    public void A_reload_with_fewer_items_shrinks_the_content_and_drops_the_views_of_gone_cells()
    {
        var s = Build(500);
        // Starting deep in the list leaves both the scroll position and the bound views out of
        // range for the three cells that follow.
        s.List.JumpToDataIndex(250);
        s.Runtime.Tick(1 / 60f);
        var made = s.List.TotalViews;

        s.Source.Count = 3;
        s.List.ReloadData();

        Assert.Equal(3, s.List.NumberOfCells);
        // Three cells of 100 are shorter than the viewport of 400, so there is nothing to scroll
        // and the position has to fall back to 0.
        Assert.Equal(300f, s.Content.Transform.Size.Y, 2);
        Assert.Equal(0f, s.List.ScrollPosition);
        Assert.Equal([0, 1, 2], s.List.ActiveViews.Select(v => v.DataIndex));
        // Stricter than AssertShowsWindow: after the reload no recycled view may remain active,
        // even outside the viewport.
        Assert.Equal(3, LiveViews(s).Count);
        Assert.Null(s.List.GetCellViewAtDataIndex(250));
        Assert.True(s.List.TotalViews <= made, "old views are reused, not added to");
        AssertShowsWindow(s);

        // A wheel step towards the end must have no effect on content that fits the viewport.
        s.Runtime.Input().Scroll(s.ViewportScreen.Center, new Vector2(0, -3));
        Assert.Equal(0f, s.List.ScrollPosition);

        // With no cells the list must give up the three views it still shows and report a length
        // of 0.
        s.Source.Count = 0;
        s.List.ReloadData();
        Assert.Empty(s.List.ActiveViews);
        Assert.Empty(LiveViews(s));
        Assert.Equal(0f, s.List.ContentLength);
    }

    [Fact]
    public void A_reload_binds_every_shown_cell_again_and_can_start_at_the_end()
    {
        var s = Build(20);
        var before = s.Source.Binds;
        // The argument 1 places the list at its end: 20 cells of 100 less the viewport of 400
        // gives 1600.
        s.List.ReloadData(1f);

        Near(1600f, s.List.ScrollPosition);
        // Equal counts mean one bind per shown cell. Binding at the old position first and again
        // at the end would make the difference larger.
        Assert.Equal(s.List.ActiveViews.Count, s.Source.Binds - before);
        AssertShowsWindow(s);
    }

    [Fact]
    public void Clear_active_hides_every_view_until_the_next_reload()
    {
        var s = Build(500);
        s.List.ClearActive();

        Assert.Empty(s.List.ActiveViews);
        Assert.Empty(LiveViews(s));
        // Scrolling and ticking normally bring in views, so this shows that a cleared list stays
        // empty until ReloadData.
        s.List.ScrollPosition = 700f;
        s.Runtime.Tick(1 / 60f);
        Assert.Empty(LiveViews(s));

        s.List.ReloadData();
        AssertShowsWindow(s);
        Assert.NotEmpty(s.List.ActiveViews);
    }

    [Fact]
    public void A_recycled_view_is_handed_out_again_only_for_its_own_template()
    {
        var s = Build(500);
        s.List.ScrollPosition = 5000f;
        s.Runtime.Tick(1 / 60f);

        // The views now shown were made for the first cells and reused: no view was made per cell.
        Assert.True(s.List.TotalViews < 20);
        // Called from outside a bind, so the view goes to the test and belongs to no cell. It must
        // be active and of the requested template, yet missing from ActiveViews.
        var fromEven = s.List.GetCellView(s.Source.Even);
        Assert.Same(s.Source.Even, fromEven.Template);
        Assert.True(fromEven.GameObject.ActiveSelf);
        Assert.DoesNotContain(fromEven, s.List.ActiveViews);
    }

    [Fact]
    public void A_template_without_a_list_view_is_refused()
    {
        // An empty list makes no views of its own, so the test deals with the refused template
        // alone.
        var s = Build(0);
        var bare = new SceneTemplate("Bare", runtime => runtime.CreateObject("Bare"));
        Assert.Throws<InvalidOperationException>(() => s.List.GetCellView(bare));
        // The template creates its object before the missing component can be noticed, so the
        // refusal must not leave that object under the content.
        Assert.Null(s.Content.Find("Bare"));
    }
}
