using Tallygrid.Desktop.Rendering;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Tests;

/// <summary>Which part of the window a frame draws again, from the display lists of two frames. Nothing is drawn.</summary>
public class DamageRegionTests
{
    private const int W = 540;
    private const int H = 960;

    private static readonly object A = new();
    private static readonly object B = new();
    private static readonly object C = new();
    private static readonly object D = new();

    private static DrawnElement E(object element, float x, float y, float w = 40, float h = 40, ulong look = 1) =>
        new(element, new Rect(x, y, w, h), look);

    private static DamageRegion Compare(DrawnElement[] before, DrawnElement[] now, bool full = false)
    {
        var damage = new DamageRegion();
        damage.Compare(before, now, W, H, full);
        return damage;
    }

    private static readonly Dictionary<string, (DrawnElement[] Before, DrawnElement[] Now, Rect[] Expected)> Table = new()
    {
        ["nothing changed"] = ([E(A, 10, 10), E(B, 100, 100)], [E(A, 10, 10), E(B, 100, 100)], []),
        ["moved: old and new place, merged where they touch"] = ([E(A, 10, 10), E(B, 300, 300)], [E(A, 10, 30), E(B, 300, 300)], [new(10, 10, 40, 60)]),
        ["moved far: two rectangles"] = ([E(A, 10, 10)], [E(A, 400, 800)], [new(10, 10, 40, 40), new(400, 800, 40, 40)]),
        ["new colour in place"] = ([E(A, 10, 10), E(B, 200, 200)], [E(A, 10, 10), E(B, 200, 200, look: 2)], [new(200, 200, 40, 40)]),
        ["appeared"] = ([E(A, 10, 10)], [E(A, 10, 10), E(B, 200, 200)], [new(200, 200, 40, 40)]),
        ["went away"] = ([E(A, 10, 10), E(B, 200, 200)], [E(A, 10, 10)], [new(200, 200, 40, 40)]),
        ["fractional bounds grow to whole pixels"] = ([], [E(C, 10.5f, 20.25f, 5.1f, 5f)], [new(10, 20, 6, 6)]),
        ["off the window: clamped"] = ([], [E(C, -20, 940, 60, 60)], [new(0, 940, 40, 20)]),
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_moved_changed_appeared_or_went_is_damaged(string what)
    {
        var (before, now, expected) = Table[what];
        var damage = Compare(before, now);

        Assert.False(damage.Full, what);
        Assert.Equal(expected.OrderBy(r => r.Y).ThenBy(r => r.X), damage.Rects.OrderBy(r => r.Y).ThenBy(r => r.X));
    }

    [Fact]
    public void Elements_that_swap_their_drawing_order_damage_the_whole_window()
    {
        // Where the two overlap, the other one is now on top: no pair of rectangles says so.
        Assert.True(Compare([E(A, 10, 10), E(B, 20, 20)], [E(B, 20, 20), E(A, 10, 10)]).Full);
    }

    [Fact]
    public void A_change_over_most_of_the_window_or_a_forced_one_damages_it_whole()
    {
        Assert.True(Compare([E(A, 0, 0, W, H)], [E(A, 0, 0, W, H, look: 2)]).Full);
        Assert.True(Compare([E(A, 10, 10)], [E(A, 10, 10)], full: true).Full);
        Assert.False(Compare([E(A, 0, 0, W, H / 2f)], [E(A, 0, 0, W, H / 2f, look: 2)]).Full);
    }

    [Fact]
    public void Past_the_limit_the_two_rectangles_cheapest_to_join_are_merged_and_the_far_ones_stay_apart()
    {
        var damage = new DamageRegion(maxRects: 3);

        // Two changes 20 pixels apart near the top, two in the bottom corners.
        damage.Compare([], [E(A, 0, 0, 10, 10), E(B, 500, 900, 10, 10), E(C, 30, 0, 10, 10), E(D, 0, 900, 10, 10)], W, H, full: false);

        Rect[] expected = [new(0, 0, 40, 10), new(0, 900, 10, 10), new(500, 900, 10, 10)];
        Assert.Equal(expected, damage.Rects.OrderBy(r => r.Y).ThenBy(r => r.X));
    }

    [Fact]
    public void Many_scattered_changes_are_kept_as_few_rectangles_that_still_cover_them()
    {
        var before = Enumerable.Range(0, 20).Select(i => E(new object(), 5 + 25 * i, 20 * i, 10, 10)).ToArray();
        var now = before.Select(e => e with { Look = 7 }).ToArray();

        var damage = Compare(before, now);

        Assert.InRange(damage.Rects.Count, 1, DamageRegion.MaxRects);
        Assert.All(now, e => Assert.Contains(damage.Rects, r => r.X <= e.Bounds.X && r.Y <= e.Bounds.Y &&
                                                             r.XMax >= e.Bounds.XMax && r.YMax >= e.Bounds.YMax));
    }
}
