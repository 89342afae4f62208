/*
 * Checks where GridLayoutGroup puts its children, with each case written as a short settings
 * string. Configure turns that string into a grid, the test attaches it to a 200 x 100 box that
 * already has its children, and the resulting corners are joined into one string for comparison. A
 * second test covers the other order, where the children arrive after the grid.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

public class GridLayoutGroupTests
{
    // Grid 200 x 100 at the canvas origin; settings; the top-left corner of each active child, "x,y" joined by spaces.
    [Theory]
    [InlineData("cols3 pad10,10,20,20 gap5 cell50x40", 5, "10,20 65,20 120,20 10,65 65,65")]
    [InlineData("flex gap10 cell50x50", 4, "0,0 60,0 120,0 0,60")]          // (200 + 10) / 60: three columns
    [InlineData("flex cell70x10", 3, "0,0 70,0 0,10")]
    [InlineData("rows2 cell10x10", 5, "0,0 10,0 20,0 0,10 10,10")]          // two rows: three columns
    [InlineData("cols2 cell50x50 hide1", 3, "0,0 50,0")]                    // an inactive child takes no cell
    [InlineData("cols2 cell50x50 center", 2, "50,25 100,25")]               // the block centred in the padded area
    [InlineData("cols2 cell50x50 center", 1, "75,25")]                      // a partial row is only as wide as its cells
    [InlineData("cols3 cell50x50 upperright", 3, "100,0 50,0 0,0")]
    [InlineData("cols2 cell50x50 lowerleft", 3, "0,50 50,50 0,0")]
    public void Active_children_fill_the_grid_in_order(string settings, int childCount, string expected)
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var gridObject = Box(canvas.GameObject, "Grid", 0, 0, 200, 100);
        var children = new List<SceneObject>();
        for (var i = 0; i < childCount; i++)
        {
            var child = runtime.CreateObject($"Cell{i}", gridObject);
            child.Transform.Pivot = new Vector2(0.5f, 0.5f); // the child's own pivot must not move its cell
            children.Add(child);
        }

        // The children must exist before this call, because a "hide" setting switches one of them
        // off by index.
        var grid = Configure(settings, children);
        gridObject.AddComponent(grid);

        // The query is lazy, so the size check inside it runs only when string.Join walks the
        // result. Inactive children are skipped because they hold no cell.
        var placed = children.Where(c => c.ActiveSelf).Select(c =>
        {
            var r = c.Transform.WorldRect;
            Assert.Equal(grid.CellSize, r.Size);
            return $"{r.X:0.##},{r.Y:0.##}";
        });
        Assert.Equal(expected, string.Join(" ", placed));
    }

    /// <summary>
    /// Applies the space-separated settings in turn. An unknown word is ignored without an error,
    /// so a typing mistake shows only as a wrong layout, and what is not named keeps the grid's
    /// default.
    /// </summary>
    private static GridLayoutGroup Configure(string settings, List<SceneObject> children)
    {
        var grid = new GridLayoutGroup();
        foreach (var part in settings.Split(' '))
        {
            static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            if (part.StartsWith("cols"))
            {
                grid.Constraint = GridConstraint.FixedColumnCount;
                // The slice drops the four-letter prefix, so "cols3" leaves 3.
                grid.ConstraintCount = int.Parse(part[4..]);
            }
            else if (part.StartsWith("rows"))
            {
                grid.Constraint = GridConstraint.FixedRowCount;
                grid.ConstraintCount = int.Parse(part[4..]);
            }
            else if (part == "flex")
            {
                grid.Constraint = GridConstraint.Flexible;
            }
            else if (part.StartsWith("pad"))
            {
                var p = part[3..].Split(',').Select(F).ToArray();
                grid.Padding = new RectOffset(p[0], p[1], p[2], p[3]);
            }
            else if (part.StartsWith("gap"))
            {
                // One number serves both axes: "gap5" gives a spacing of (5, 5).
                grid.Spacing = new Vector2(F(part[3..]), F(part[3..]));
            }
            else if (part.StartsWith("cell"))
            {
                var c = part[4..].Split('x').Select(F).ToArray();
                grid.CellSize = new Vector2(c[0], c[1]);
            }
            else if (part.StartsWith("hide"))
            {
                // This acts on a child and not on the grid: "hide1" switches off the second one.
                children[int.Parse(part[4..])].SetActive(false);
            }
            else if (part == "center")
            {
                grid.ChildAlignment = LayoutAlignment.Center;
            }
            else if (part == "upperright")
            {
                grid.StartCorner = GridCorner.UpperRight;
            }
            else if (part == "lowerleft")
            {
                grid.StartCorner = GridCorner.LowerLeft;
            }
        }

        return grid;
    }

    [Fact]
    public void Layout_follows_children_added_later_on_the_next_frame()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var gridObject = Box(canvas.GameObject, "Grid", 0, 0, 200, 100);
        var grid = gridObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            g.CellSize = new Vector2(50, 50);
        });
        // The grid was attached while empty, so the tick below has to notice the new children and
        // arrange them.
        runtime.CreateObject("A", gridObject);
        var b = runtime.CreateObject("B", gridObject);
        runtime.Tick(1 / 60f);

        Assert.Equal(new Vector2(50, 0), b.Transform.WorldRect.Min);
        // Columns come first: two children in two columns need a single row.
        Assert.Equal((2, 1), grid.GridSize);
    }
}
