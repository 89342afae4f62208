/*
 * Checks how a vertical layout group places and stretches its children inside a padded column. The
 * first test reads a compact text description of the children, builds them, adds the group last
 * and compares the resulting world rectangles as text. The second resizes the column afterwards,
 * to tell what follows the new size at once from what is checked after the next tick.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>
/// With the padding taken off, children have an area of 170 x 280 starting at (10, 5), and the
/// expected rectangles follow from that.
/// </summary>
public class VerticalLayoutGroupTests
{
    // A column 200 x 300 at the canvas origin, padding 10 left, 20 right, 5 top, 15 bottom, spacing 4.
    // Children: width x height (as built), then element settings: "+N" room before, "flexN" weight,
    // "prefN" height, "wide" spans the width, "off" inactive, "skip" ignored. Expected: each active
    // child's world rectangle "x,y,w,h", joined by spaces.
    [Theory]
    [InlineData("top", "50x20 80x30", "10,5,50,20 10,29,80,30")]
    [InlineData("top", "50x20 80x30:+6 60x10:off 70x10:skip", "10,5,50,20 10,35,80,30")]
    [InlineData("center", "50x20 80x30", "70,118,50,20 55,142,80,30")]   // block of 54 in 280: 113 below the top padding
    [InlineData("bottomright", "50x20", "130,265,50,20")]
    [InlineData("top", "50x20:wide 80x30", "10,5,170,20 10,29,80,30")]
    [InlineData("top", "50x20 80x0:flex1:pref10 60x0:flex3", "10,5,50,20 10,29,80,70.5 10,103.5,60,181.5")] // 280 - 20 - 10 - 8 = 242 shared 1:3 on top of 10 and 0
    [InlineData("bottom", "50x200 80x90:flex1:pref100", "10,5,50,200 10,209,80,100")] // no room left: a flexible child keeps its least height
    public void Active_children_stack_top_to_bottom(string alignment, string children, string expected)
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var columnObject = Box(canvas.GameObject, "Column", 0, 0, 200, 300);
        // Holds only the children the layout should place, in creation order, which is also the
        // order of the expected rectangles.
        var placed = new List<SceneObject>();
        var index = 0;
        foreach (var entry in children.Split(' '))
        {
            // An entry such as "80x0:flex1:pref10" gives the size first and then any number of
            // settings.
            var parts = entry.Split(':');
            var size = parts[0].Split('x').Select(float.Parse).ToArray();
            var child = runtime.CreateObject($"Child{index++}", columnObject);
            // The odd anchor and far-off position make sure that a correct rectangle can only come
            // from the layout.
            child.Transform.Place(new Vector2(0.5f, 0f), new Vector2(size[0], size[1]), new Vector2(333f, 777f)); // the layout moves it
            if (parts.Length > 1)
            {
                child.AddComponent<LayoutElement>(e =>
                {
                    // Unknown settings fall through without effect; "off" is one of them here, as
                    // it acts on the object and is handled below.
                    foreach (var p in parts.Skip(1))
                    {
                        if (p.StartsWith('+')) e.SpaceBefore = float.Parse(p[1..]);
                        else if (p.StartsWith("flex")) e.FlexibleHeight = float.Parse(p[4..]);
                        else if (p.StartsWith("pref")) e.PreferredHeight = float.Parse(p[4..]);
                        else if (p == "wide") e.StretchWidth = true;
                        else if (p == "skip") e.IgnoreLayout = true;
                    }
                });
            }

            if (parts.Contains("off"))
            {
                // An inactive child takes neither height nor spacing. In the second case the next
                // child starts at 5 + 20 + 4 + 6 = 35, the 6 being its own extra room.
                child.SetActive(false);
            }
            else if (!parts.Contains("skip"))
            {
                placed.Add(child);
            }
        }

        // Added after the children exist, and no tick follows, so the rectangles read below must
        // already be laid out.
        columnObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(10, 20, 5, 15);
            g.Spacing = 4;
            g.ChildAlignment = alignment switch
            {
                "center" => LayoutAlignment.Center,
                "bottomright" => LayoutAlignment.BottomRight,
                "bottom" => LayoutAlignment.BottomLeft,
                _ => LayoutAlignment.TopLeft,
            };
        });

        var rects = placed.Select(c =>
        {
            var r = c.Transform.WorldRect;
            // At most two decimals are kept, so 70.5 stays as written and whole numbers show no
            // fraction.
            return $"{r.X:0.##},{r.Y:0.##},{r.Width:0.##},{r.Height:0.##}";
        });
        // In the overfull case 200 + 4 + 100 is more than 280, yet the block starts at the top
        // padding despite its bottom alignment and runs past the lower edge.
        Assert.Equal(expected, string.Join(" ", rects));
    }

    [Fact]
    public void A_child_keeps_its_place_across_when_the_column_widens_and_a_flexible_one_follows_the_height()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var columnObject = Box(canvas.GameObject, "Column", 0, 0, 200, 300);
        var fixedChild = runtime.CreateObject("Fixed", columnObject);
        fixedChild.Transform.SizeDelta = new Vector2(100, 50);
        var rest = runtime.CreateObject("Rest", columnObject);
        // Created without a size: its width comes from stretching and its height from the space
        // the fixed child leaves.
        rest.AddComponent<LayoutElement>(e => (e.FlexibleHeight, e.StretchWidth) = (1f, true));
        columnObject.AddComponent<VerticalLayoutGroup>(g => g.ChildAlignment = LayoutAlignment.Top);
        AssertRect(new Rect(50, 0, 100, 50), fixedChild.Transform.WorldRect);
        // No padding or spacing is set, so the flexible child gets 300 - 50 = 250.
        AssertRect(new Rect(0, 50, 200, 250), rest.Transform.WorldRect);

        columnObject.Transform.SizeDelta = new Vector2(400, 500);
        AssertRect(new Rect(150, 0, 100, 50), fixedChild.Transform.WorldRect); // centred before the next layout too
        // The flexible child's new size is checked only after a tick: the full 400 across and 500
        // - 50 = 450 down.
        runtime.Tick(1f / 60f);
        AssertRect(new Rect(0, 50, 400, 450), rest.Transform.WorldRect);
    }
}
