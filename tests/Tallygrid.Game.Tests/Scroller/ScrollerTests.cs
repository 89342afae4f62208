/*
 * Checks the recycling list and the components that feed it: one item per cell, rows of several
 * items, and the handing over of a new container. ListRig builds a small scene with a viewport 400
 * high, and the helpers attach a scroller whose items or rows are 100 high, which is where the
 * expected positions come from. One frame lets the scroller start and fill the list. After that a
 * changed container shows only once a reload is asked for. RecordingItem notes the data and
 * selections each view received, so the tests can see which view was bound to what.
 */
using System.Numerics;
using Tallygrid.Utility;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Tests.Scroller;

/// <summary>An item view that records what it was given.</summary>
internal sealed class RecordingItem : UIScrollItem
{
    public object? Data { get; private set; }
    public int Setups { get; private set; }
    public int Selections { get; private set; }

    public override void Setup(object data)
    {
        Data = data;
        Setups++;
    }

    public override void CellViewSelected() => Selections++;
}

internal sealed class ItemContainer : IScrollerDataContainer
{
    /// <summary>
    /// The sequence is copied into a list at once, so it is enumerated a single time and the
    /// container holds fixed items.
    /// </summary>
    public ItemContainer(IEnumerable<object> items) => Items = items.ToList();

    public List<object> Items { get; }

    public IReadOnlyList<object> ScrollerDataContainer => Items;

    /// <summary>
    /// Names count from zero, so Numbered(2, "new") holds new0 and new1 and the text of an item
    /// tells its index.
    /// </summary>
    public static ItemContainer Numbered(int count, string prefix = "item") =>
        new(Enumerable.Range(0, count).Select(i => (object)$"{prefix}{i}"));
}

/// <summary>
/// Adds nothing of its own, so the test that uses it exercises only the inherited behaviour.
/// </summary>
internal sealed class TestScrollerData : ScrollerDataContainerSO
{
}

/// <summary>A scroll view of 500 x 400 at (20, 100) with a recycling list on it.</summary>
internal sealed class ListRig : IDisposable
{
    public ListRig()
    {
        Runtime = World.Create(out var log);
        Log = log;

        // The lists' bad lookups are told in the diagnostics, which the tests read in every build.
        GameLogger.SetEnabled(Runtime, true);
        var canvas = Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var viewport = Runtime.CreateObject("Viewport", canvas);
        viewport.Transform.Place(Vector2.Zero, new Vector2(500, 400), new Vector2(20, 100));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = Runtime.CreateObject("Content", viewport);
        Scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        List = viewport.AddComponent<RecyclingList>();
        Content = content;
    }

    public Runtime Runtime { get; }
    public RecordingLog Log { get; }
    public ScrollRect Scroll { get; }
    public RecyclingList List { get; }
    public SceneObject Content { get; }

    /// <summary>
    /// One template serves every rig: its callback builds the object in the runtime it is given and
    /// keeps nothing between calls.
    /// </summary>
    public static SceneTemplate ItemTemplate { get; } = new("Item", runtime =>
    {
        var obj = runtime.CreateObject("Item");
        obj.AddComponent<Image>();
        obj.AddComponent<RecordingItem>();
        return obj;
    });

    /// <summary>Screen y of the viewport's centre.</summary>
    public float ViewportCentreY => Scroll.Transform.WorldRect.Center.Y;

    public void Dispose() => Runtime.Dispose();
}

public sealed class ScrollerSimpleTests
{
    /// <summary>
    /// Adds a scroller with the shared defaults. The init callback runs last, so a test can add to
    /// them or override them before the first frame.
    /// </summary>
    private static ScrollerSimple Simple(ListRig rig, IScrollerDataContainer? container, Action<ScrollerSimple>? init = null) =>
        rig.Runtime.Add<ScrollerSimple>("Simple", s =>
        {
            s.scroller = rig.List;
            s.scrollItemTemplate = ListRig.ItemTemplate;
            s.scrollerDataContainer = container;
            s.heightItem = 100f;
            // With this set, the first frame fills the list and the tests need no reload call of
            // their own.
            s.isCreateScrollStartMethod = true;
            init?.Invoke(s);
        });

    /// <summary>
    /// Returns a fresh list of the views active now; the cast throws if a view is of another kind.
    /// </summary>
    private static List<RecordingItem> Shown(ListRig rig) => rig.List.ActiveViews.Cast<RecordingItem>().ToList();

    [Fact]
    public void On_first_start_it_fills_from_its_container_and_shows_the_items_in_order()
    {
        using var rig = new ListRig();
        var simple = Simple(rig, ItemContainer.Numbered(30));
        rig.Runtime.Frames(1);

        Assert.Same(simple, rig.List.DataSource);
        Assert.Equal(30, rig.List.NumberOfCells);
        // 30 items of 100 each.
        Assert.Equal(3000f, rig.List.ContentLength);
        var shown = Shown(rig);
        // The expected range is sized by what is shown, so the check is about order and starting
        // at item 0, not about how many views the list keeps active.
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => $"item{i}"), shown.Select(v => v.Data));
        Assert.All(shown, v => Assert.Equal(v.dataIndex, v.cellIndex));
    }

    [Fact]
    public void A_reload_puts_the_start_index_at_the_top_and_selects_its_view_at_the_end_of_the_frame()
    {
        using var rig = new ListRig();
        var fired = new List<int>();
        var simple = Simple(rig, ItemContainer.Numbered(30), s =>
        {
            s.startDataIndex = 5;
            s.onReloadStartDataIndexEvent.AddListener(i => fired.Add(i));
        });

        // The first start reloads during the frame; the selection waits for the frame's end.
        rig.Runtime.Frames(1);
        Assert.Equal([5], fired);
        // Five items of 100 lie above the start index, so its top edge is at 500.
        Assert.Equal(500f, rig.List.ScrollPosition, 2);
        var five = (RecordingItem)rig.List.GetCellViewAtDataIndex(5)!;
        Assert.Equal("item5", five.Data);
        Assert.Equal(1, five.Selections);
        Assert.All(Shown(rig).Where(v => v != five), v => Assert.Equal(0, v.Selections));

        // Sums the selections over the views under the content, because a reload may bind item 5
        // to a different view and one view's count would not show the total.
        var selections = () =>
        {
            var all = new List<RecordingItem>();
            rig.Content.GetComponentsInChildren(all);
            return all.Sum(v => v.Selections);
        };
        simple.In_ScrollerSimple_ReloadData();
        // The event fires inside the reload call, while the selection total is still 1 and rises
        // to 2 only when a frame has run.
        Assert.Equal([5, 5], fired);
        Assert.Equal(1, selections());
        rig.Runtime.Frames(1);
        Assert.Equal(2, selections());
        // At least 1 holds in both cases: a reused view has been selected twice, a newly bound one
        // once.
        Assert.True(((RecordingItem)rig.List.GetCellViewAtDataIndex(5)!).Selections >= 1);
    }

    [Fact]
    public void JumpToDataIndex_centres_the_item()
    {
        using var rig = new ListRig();
        var simple = Simple(rig, ItemContainer.Numbered(30));
        rig.Runtime.Frames(1);

        simple.JumpToDataIndex(10);

        // Item 10 spans 1000 to 1100; its middle stands at the middle of the 400 viewport.
        Assert.Equal(850f, rig.List.ScrollPosition, 2);
        var view = rig.List.GetCellViewAtDataIndex(10)!;
        // Checks the result on screen as well, independently of the scroll position arithmetic.
        Assert.Equal(rig.ViewportCentreY, view.Transform.WorldRect.Center.Y, 2);
    }

    [Fact]
    public void A_new_list_shows_only_after_a_reload()
    {
        using var rig = new ListRig();
        var simple = Simple(rig, ItemContainer.Numbered(30));
        rig.Runtime.Frames(1);
        // Copied now, because the active views are compared with it after the container has
        // changed.
        var before = Shown(rig).Select(v => v.Data).ToList();

        simple.NewList(ItemContainer.Numbered(2, "new"));
        rig.Runtime.Frames(2);
        Assert.Equal(before, Shown(rig).Select(v => v.Data));
        // The scroller already holds two items, but the list keeps its earlier count of 30 until
        // it is reloaded.
        Assert.Equal(30, rig.List.NumberOfCells);

        // Scrolling the stale list asks for cells the new items do not have: they stay empty, nothing fails.
        rig.List.ScrollPosition = 2000f;
        rig.Runtime.Frames(1);
        // Position 2000 stands at index 20, far past the two items the scroller now has.
        Assert.Empty(rig.List.ActiveViews);

        simple.In_ScrollerSimple_ReloadData();
        // The reload takes effect without another frame. Two items take 200 of the 400 viewport,
        // so both are shown.
        Assert.Equal(["new0", "new1"], Shown(rig).Select(v => v.Data));
    }

    [Fact]
    public void An_empty_or_missing_container_gives_no_cells()
    {
        using var rig = new ListRig();
        var simple = Simple(rig, new ItemContainer([]));
        rig.Runtime.Frames(1);
        Assert.Equal(0, rig.List.NumberOfCells);
        Assert.Empty(rig.List.ActiveViews);

        simple.NewList(null);
        simple.In_ScrollerSimple_ReloadData();
        // A null container leaves an empty item list, not a null one, and the log message ends
        // with the name of the scroller's object.
        Assert.Empty(simple.ItemList);
        Assert.Contains(rig.Log.Messages, m => m.Contains("scrollDataContainerSO Null Simple"));
    }

    [Fact]
    public void Clear_active_recycles_every_view()
    {
        using var rig = new ListRig();
        var simple = Simple(rig, ItemContainer.Numbered(30));
        rig.Runtime.Frames(1);

        simple.In_ScrollerSimple_ClearActive();

        Assert.Empty(rig.List.ActiveViews);
        var views = new List<RecordingItem>();
        // Looks under the content, not in the active views, so that recycled views still parented
        // there are checked for being hidden.
        rig.Content.GetComponentsInChildren(views);
        Assert.All(views, v => Assert.False(v.GameObject.ActiveInHierarchy));
    }
}

public sealed class ScrollerGridTests
{
    /// <summary>
    /// A row is given the item template and builds its own item views from it, so the list recycles
    /// whole rows and not single items.
    /// </summary>
    private static SceneTemplate RowTemplate { get; } = new("Row", runtime =>
    {
        var obj = runtime.CreateObject("Row");
        obj.AddComponent<UIScrollGridItem>(r => r.scrollItemTemplate = ListRig.ItemTemplate);
        return obj;
    });

    private static ScrollerGrid Grid(ListRig rig, IScrollerDataContainer? container, int perRow = 3) =>
        rig.Runtime.Add<ScrollerGrid>("Grid", g =>
        {
            g.scroller = rig.List;
            g.gridItemTemplate = RowTemplate;
            g.scrollerDataContainer = container;
            g.numberOfCellsPerRow = perRow;
            g.heightItem = 100f;
            g.isCreateScrollStartMethod = true;
        });

    private static List<UIScrollGridItem> Rows(ListRig rig) => rig.List.ActiveViews.Cast<UIScrollGridItem>().ToList();

    [Fact]
    public void Seven_items_at_three_per_row_make_rows_of_three_three_and_one()
    {
        using var rig = new ListRig();
        var grid = Grid(rig, ItemContainer.Numbered(7));
        rig.Runtime.Frames(1);

        Assert.Equal([3, 3, 1], grid.GridData.Select(r => r.Count));
        Assert.Equal(3, rig.List.NumberOfCells);
        var rows = Rows(rig);
        // Three rows of 100 fit in the 400 viewport, so all of them are active at once.
        Assert.Equal(3, rows.Count);
        foreach (var row in rows)
        {
            // The last row also has three views although it holds one item; the two left over are
            // switched off.
            Assert.Equal(3, row.listScrollItems.Count);
            Assert.All(row.listScrollItems, item => Assert.Equal("Element", item.GameObject.Parent!.Name));
        }

        var last = rows[2];
        Assert.Equal(2, last.cellIndex);
        Assert.True(last.listScrollItems[0].GameObject.ActiveSelf);
        Assert.False(last.listScrollItems[1].GameObject.ActiveSelf);
        Assert.False(last.listScrollItems[2].GameObject.ActiveSelf);

        // Items carry their flat index, left to right, row by row.
        var shown = rows.SelectMany(r => r.listScrollItems).Cast<RecordingItem>().Where(i => i.GameObject.ActiveSelf).ToList();
        // The flat index is the row index times three plus the column, so the only item of row 2
        // has index 6.
        Assert.Equal(Enumerable.Range(0, 7), shown.Select(i => i.cellIndex));
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"item{i}"), shown.Select(i => i.Data));
    }

    [Fact]
    public void A_row_makes_its_item_views_once_and_later_only_rebinds_them()
    {
        using var rig = new ListRig();
        var grid = Grid(rig, ItemContainer.Numbered(7));
        rig.Runtime.Frames(1);
        var row = Rows(rig)[0];
        // A copy, so that the comparison after the second Setup is between the earlier views and
        // the present ones.
        var items = row.listScrollItems.ToList();

        // Two items with a row size of 5: the new size is stored, but the row keeps its three
        // views, fills two and hides the third.
        row.Setup(["a", "b"], 5);

        Assert.Equal(items, row.listScrollItems);
        Assert.Equal(5, row.numberOfCellsPerRow);
        Assert.Equal(["a", "b"], items.Take(2).Cast<RecordingItem>().Select(i => i.Data));
        Assert.False(items[2].GameObject.ActiveSelf);
        // Each item view has its own Element object under the row, so three children mean that
        // nothing was added.
        Assert.Equal(3, row.GameObject.Children.Count);
    }

    [Fact]
    public void An_empty_container_gives_no_rows_and_a_missing_one_is_logged()
    {
        using var rig = new ListRig();
        var grid = Grid(rig, new ItemContainer([]));
        rig.Runtime.Frames(1);
        Assert.Empty(grid.GridData);
        Assert.Equal(0, rig.List.NumberOfCells);

        grid.NewList(null);
        // As with the simple scroller, a null container empties the item list, here without a
        // reload.
        Assert.Empty(grid.ItemList);
        Assert.Contains(rig.Log.Messages, m => m.Contains("New List  True__Grid"));
        Assert.Contains(rig.Log.Messages, m => m.Contains("scrollDataContainerSO Null Grid"));
    }

    // Rows of 100 in a 400 viewport: centring row r puts the list at 100 r + 50 - 200.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)] // 2 / 3 rounds to 1
    [InlineData(4, 1)]
    [InlineData(5, 2)] // 5 / 3 rounds to 2
    [InlineData(10, 3)]
    [InlineData(13, 4)]
    public void JumpToDataIndex_centres_the_row_of_the_rounded_quotient(int jumpIndex, int row)
    {
        using var rig = new ListRig();
        var grid = Grid(rig, ItemContainer.Numbered(60));
        rig.Runtime.Frames(1);

        grid.JumpToDataIndex(jumpIndex);

        Assert.Equal(row, grid.RowToCentre(jumpIndex));
        // Rows 0 and 1 would need -150 and -50, so they stop at 0, while row 4 gives 250. The 60
        // items make 20 rows, 2000 high, so none of these cases reaches the lower end.
        Assert.Equal(Math.Max(0f, 100f * row - 150f), rig.List.ScrollPosition, 2);
        // Rows 0 and 1 cannot reach the middle, because the list is already at its top.
        if (row >= 2)
        {
            var view = rig.List.GetCellViewAtDataIndex(row)!;
            Assert.Equal(rig.ViewportCentreY, view.Transform.WorldRect.Center.Y, 2);
        }
    }

    [Fact]
    public void Rows_scrolled_far_down_show_their_own_items()
    {
        using var rig = new ListRig();
        Grid(rig, ItemContainer.Numbered(300));
        rig.Runtime.Frames(1);

        // 300 items make 100 rows, and position 5000 puts row 50 at the top of the viewport.
        rig.List.ScrollPosition = 5000f;
        rig.Runtime.Frames(1);

        foreach (var row in Rows(rig))
        {
            var items = row.listScrollItems.Cast<RecordingItem>().ToList();
            // Row 50 must show item150 to item152; a recycled row that kept its earlier items
            // would fail here.
            Assert.Equal(Enumerable.Range(row.cellIndex * 3, 3).Select(i => $"item{i}"), items.Select(i => i.Data));
        }

        // Row 52 spans 5200 to 5300, well inside the visible 5000 to 5400, so this also proves
        // that the list moved.
        Assert.Contains(Rows(rig), r => r.cellIndex == 52);
    }
}

public sealed class ScrollerWiringTests
{
    [Fact]
    public void ScrollerNewList_hands_its_container_over_or_says_what_is_missing()
    {
        using var rig = new ListRig();
        var simple = rig.Runtime.Add<ScrollerSimple>("Simple", s => s.scroller = rig.List);
        var setter = rig.Runtime.Add<ScrollerNewList>("Setter");

        // The three calls go from nothing set, to a target without a container, to both set; each
        // of the first two logs what is missing, with the setter's name.
        setter.In_ScrollerSetNewList_Set();
        Assert.Contains(rig.Log.Messages, m => m.Contains("scrollerNewList Null : Setter"));

        setter.scrollerNewList = simple;
        setter.In_ScrollerSetNewList_Set();
        Assert.Contains(rig.Log.Messages, m => m.Contains("scrollDataContainer Null : Setter"));
        // Without a container the target is left with no items.
        Assert.Empty(simple.ItemList);

        var container = ItemContainer.Numbered(4);
        setter.SetScrollDataContainer(container);
        setter.In_ScrollerSetNewList_Set();
        Assert.Same(container, simple.scrollerDataContainer);
        // The items arrive with the hand-over itself; no frame or reload is run here.
        Assert.Equal(container.Items, simple.ItemList);
    }

    [Fact]
    public void A_data_container_asset_is_refilled_from_a_typed_list()
    {
        var asset = new TestScrollerData();
        asset.AddScrollDataContainer(new List<int> { 1, 2, 3 });
        // The second fill replaces the numbers instead of adding to them, and the element type may
        // differ from the first.
        asset.AddScrollDataContainer(new List<string> { "a", "b" });

        Assert.Equal(["a", "b"], asset.ScrollerDataContainer);
        // The getter returns the asset's own list, not a copy, so a caller that changes it changes
        // the asset.
        Assert.Same(asset.listScrollerData, asset.GetListScrollerData());
    }
}
