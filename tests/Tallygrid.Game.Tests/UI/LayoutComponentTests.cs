using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.UI;

public sealed class LayoutComponentTests
{
    private static RectTransform Box(Runtime runtime, string name, float width, float height, SceneObject? parent = null)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.Place(Vector2.Zero, new Vector2(width, height));
        return obj.Transform;
    }

    // ---- grid cell size ------------------------------------------------------------------------

    [Theory]
    // cols, rows, target w, h, padding left, right, top, bottom, spacing x, y, expected cell w, h
    [InlineData(3, 1, 1000f, 400f, 20f, 20f, 0f, 0f, 10f, 0f, 313.333f, 400f)]
    [InlineData(1, 2, 500f, 1000f, 0f, 0f, 30f, 10f, 0f, 20f, 500f, 470f)]
    [InlineData(9, 9, 1000f, 1000f, 10f, 10f, 10f, 10f, 5f, 5f, 104.444f, 104.444f)]
    [InlineData(0, 0, 300f, 200f, 0f, 0f, 0f, 0f, 10f, 10f, 300f, 200f)] // counts below 1 count as 1
    public void Cell_size_fills_the_target_minus_paddings_and_spacing(int cols, int rows, float width, float height,
        float left, float right, float top, float bottom, float spacingX, float spacingY, float cellWidth, float cellHeight)
    {
        using var runtime = World.Create(out _);
        var grid = runtime.Add<GridLayoutGroup>("Grid", g =>
        {
            g.Padding = new RectOffset(left, right, top, bottom);
            g.Spacing = new Vector2(spacingX, spacingY);
        });
        var adjust = runtime.Add<AdjustCellSizeGridLayoutGroup>("Adjust", a =>
        {
            a.cols = cols;
            a.rows = rows;
            a.gridLayoutGroup = grid;
            a.target = Box(runtime, "Target", width, height);
        });

        adjust.OnAdjustCellSize();

        Assert.Equal(cellWidth, grid.CellSize.X, 2);
        Assert.Equal(cellHeight, grid.CellSize.Y, 2);
    }

    // ---- scale from two rectangles -------------------------------------------------------------

    [Theory]
    [InlineData(ScaleMode.Min_Between_Width_And_Height, 1f, 1f)]
    [InlineData(ScaleMode.Max_Between_Width_And_Height, 1f, 2f)]
    [InlineData(ScaleMode.Width_Only, 1f, 2f)]
    [InlineData(ScaleMode.Height_Only, 1f, 1f)]
    [InlineData(ScaleMode.Max_Between_Width_And_Height, 0.5f, 1f)]
    public void Scale_is_the_chosen_ratio_of_A_to_B_times_the_ratio(ScaleMode mode, float ratio, float expected)
    {
        using var runtime = World.Create(out _);
        var scaled = runtime.CreateObject("Scaled");
        var scale = scaled.AddComponent<ScaleFromTwoRectTransform>(s =>
        {
            s.scaleMode = mode;
            s.scaleRatio = ratio;
            s.rectA = Box(runtime, "A", 200f, 100f);
            s.rectB = Box(runtime, "B", 100f, 100f);
        });

        scale.OnScaleChanged();

        Assert.Equal(new Vector2(expected, expected), scaled.Transform.LocalScale);
    }

    [Theory]
    [InlineData(ScaleMode.Min_Between_Width_And_Height, 100f, 0f)]
    [InlineData(ScaleMode.Max_Between_Width_And_Height, 100f, 0f)]
    [InlineData(ScaleMode.Width_Only, 100f, 0f)]
    [InlineData(ScaleMode.Height_Only, 100f, 0f)]
    [InlineData(ScaleMode.Height_Only, 0f, 100f)]
    [InlineData(ScaleMode.Width_Only, 0f, 0f)]
    public void Scale_is_1_when_B_has_no_width_or_height(ScaleMode mode, float widthB, float heightB)
    {
        using var runtime = World.Create(out _);
        var scale = runtime.Add<ScaleFromTwoRectTransform>("Scaled", s =>
        {
            s.scaleMode = mode;
            s.rectA = Box(runtime, "A", 300f, 700f);
            s.rectB = Box(runtime, "B", widthB, heightB);
        });

        Assert.Equal(1f, scale.CalculatorScale());
    }

    [Theory]
    [InlineData(0, "Self")]
    [InlineData(2, "Grandparent")]
    [InlineData(9, "Grandparent")] // stops at the topmost object
    public void The_scaled_object_stands_count_parent_levels_up(int countParent, string scaledName)
    {
        using var runtime = World.Create(out var log);
        var grandparent = runtime.CreateObject("Grandparent");
        var parent = runtime.CreateObject("Parent", grandparent);
        var self = runtime.CreateObject("Self", parent);
        var scale = self.AddComponent<ScaleFromTwoRectTransform>(s =>
        {
            s.countParent = countParent;
            s.displayLogger = true;
            s.rectA = Box(runtime, "A", 300f, 150f);
            s.rectB = Box(runtime, "B", 100f, 100f);
        });

        scale.OnScaleChanged();

        foreach (var obj in new[] { grandparent, parent, self })
        {
            Assert.Equal(obj.Name == scaledName ? new Vector2(1.5f) : Vector2.One, obj.Transform.LocalScale);
        }

#if DEBUG
        var messages = log.Messages.ToList();
        Assert.Contains(messages, m => m.Contains("Scale Rect A : 300--150"));
        Assert.Contains(messages, m => m.Contains("Scale Rect B : 100--100"));
        Assert.Contains(messages, m => m.Contains("Scale Result : 3--1.5--1.5"));
#endif
    }

    // ---- size-change relay ---------------------------------------------------------------------

    [Fact]
    public void Relay_fires_once_on_appearing_and_once_per_size_change()
    {
        using var runtime = World.Create(out _);
        var parent = Box(runtime, "Parent", 400f, 300f);
        var child = runtime.CreateObject("Child", parent.GameObject);
        child.Transform.Stretch(10f, 10f, 10f, 10f);
        var fired = 0;
        var relay = child.AddComponent<RectTransformChangedListener>();
        relay.onDimensionsChangedEvent.AddListener(() => fired++);

        runtime.Frames(3);
        Assert.Equal(1, fired);

        child.Transform.AnchoredPosition += new Vector2(50f, 0f); // moved, same size
        runtime.Frames(2);
        Assert.Equal(1, fired);

        parent.SizeDelta = new Vector2(500f, 300f); // the stretched child grows with its parent
        runtime.Frames(2);
        Assert.Equal(2, fired);

        child.SetActive(false);
        child.SetActive(true);
        runtime.Tick(World.Frame);
        Assert.Equal(3, fired);
        Assert.Same(child.Transform, relay.myRect);
    }

    // ---- items along a bar ---------------------------------------------------------------------

    private sealed class IntArrayVariable : IVariable<int[]>
    {
        public int[] VariableCustom { get; set; } = Array.Empty<int>();
    }

    [Theory]
    // points, offsets, use the shared points, expected x of each item ("-" = not moved)
    [InlineData("1 3 5 10", "0 5 -5 0", false, "150 355 545 1050")]
    [InlineData("7 14 28", "0 0 0", true, "300 550 1050")]
    [InlineData("2 4", "", false, "550 1050 -")]   // an item without a point stays; missing offsets are 0
    [InlineData("5 0", "0 0", false, "- - -")]     // a last point of 0 marks no bar end
    public void Items_stand_at_their_fraction_of_the_bar(string points, string offsets, bool shared, string expected)
    {
        using var runtime = World.Create(out _);
        var items = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Box(runtime, "Item" + i, 20f, 20f);
            t.AnchoredPosition = new Vector2(-1f, 7f + i);
            return t;
        }).ToArray();
        var start = Box(runtime, "Start", 1f, 1f);
        start.AnchoredPosition = new Vector2(50f, 99f);
        var parsed = Ints(points);
        var bar = runtime.Add<SetItemsPositionRectTransform>("Bar", b =>
        {
            b.rectSize = Box(runtime, "Size", 1000f, 30f);
            b.startPosition = start;
            b.usedPointsOutside = shared;
            b.pointsOutside = new IntArrayVariable { VariableCustom = shared ? parsed : new[] { 1 } };
            b.pointsInside = shared ? new[] { 1 } : parsed;
            b.items = items;
            b.rangeItems = offsets.Length == 0 ? Array.Empty<float>() : offsets.Split(' ').Select(float.Parse).ToArray();
        });

        bar.OnAdjustItemsPosition();

        var xs = expected.Split(' ');
        for (var i = 0; i < items.Length; i++)
        {
            var x = xs[i] == "-" ? -1f : float.Parse(xs[i]);
            Assert.Equal(x, items[i].AnchoredPosition.X, 3);
            Assert.Equal(7f + i, items[i].AnchoredPosition.Y);
        }

        Assert.Same(parsed, bar.points);
    }

    private static int[] Ints(string s) => s.Split(' ').Select(int.Parse).ToArray();

    // ---- re-parenting --------------------------------------------------------------------------

    private sealed class ParentRig
    {
        public ParentRig(bool worldPosition, bool toZero)
        {
            Runtime = World.Create(out _);
            OldParent = Box(Runtime, "Old", 400f, 400f);
            OldParent.AnchoredPosition = new Vector2(100f, 50f);
            OldParent.LocalScale = new Vector2(2f, 2f);
            NewParent = Box(Runtime, "New", 200f, 100f);
            NewParent.AnchoredPosition = new Vector2(600f, 300f);
            NewParent.Rotation = 90f;
            Child = Box(Runtime, "Child", 40f, 40f, OldParent.GameObject);
            Child.AnchoredPosition = new Vector2(30f, 20f);
            Mover = Runtime.Add<SetParent>("Mover", m =>
            {
                m._current = Child.GameObject;
                m._target = NewParent.GameObject;
                m._worldPosition = worldPosition;
                m._refeshLocalPositionToZero = toZero;
            });
        }

        public Runtime Runtime { get; }

        public RectTransform OldParent { get; }

        public RectTransform NewParent { get; }

        public RectTransform Child { get; }

        public SetParent Mover { get; }
    }

    [Fact]
    public void Reparenting_keeps_local_values_by_default()
    {
        var rig = new ParentRig(worldPosition: false, toZero: false);

        rig.Mover.OnSetParent();

        Assert.Same(rig.NewParent.GameObject, rig.Child.GameObject.Parent);
        Assert.Equal(new Vector2(30f, 20f), rig.Child.AnchoredPosition);
        Assert.Equal(Vector2.One, rig.Child.LocalScale);
        Assert.Equal(0f, rig.Child.Rotation);
    }

    [Fact]
    public void Reparenting_in_world_space_keeps_the_place_size_and_turn_on_screen()
    {
        var rig = new ParentRig(worldPosition: true, toZero: false);
        var before = rig.Child.WorldRect;

        rig.Mover.OnSetParent();

        Assert.Same(rig.NewParent.GameObject, rig.Child.GameObject.Parent);
        var after = rig.Child.WorldRect;
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Y, after.Y, 2);
        Assert.Equal(before.Width, after.Width, 2);
        Assert.Equal(before.Height, after.Height, 2);
        Assert.Equal(-90f, rig.Child.Rotation, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reparenting_can_put_the_object_on_its_new_anchor(bool worldPosition)
    {
        var rig = new ParentRig(worldPosition, toZero: true);

        rig.Mover.OnSetParent();

        Assert.Equal(Vector2.Zero, rig.Child.AnchoredPosition);
        Assert.Same(rig.NewParent.GameObject, rig.Child.GameObject.Parent);
    }

    [Fact]
    public void Reparenting_under_its_own_child_does_nothing()
    {
        var rig = new ParentRig(worldPosition: false, toZero: true);
        var grandchild = rig.Runtime.CreateObject("Grandchild", rig.Child.GameObject);
        rig.Mover._target = grandchild;

        rig.Mover.OnSetParent();

        Assert.Same(rig.OldParent.GameObject, rig.Child.GameObject.Parent);
        Assert.Equal(new Vector2(30f, 20f), rig.Child.AnchoredPosition);
    }
}
