/*
 * Feeds pairs of display lists to DamageRegion.Compare and checks the rectangles it asks to have
 * drawn again, or that Full is set when the whole window must be. The two tables hold both lists
 * and the expected rectangles under a case name, which the theories look up. Expected and actual
 * rectangles are sorted by Y and then X there, so the order Compare gives them in is left open.
 * The later tests also pass a ScrollMove, where shifted pixels are kept and Moved tells whether
 * the move was taken.
 */
using Tallygrid.Desktop.Rendering;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Tests;

/// <summary>Which part of the window a frame draws again, from the display lists of two frames. Nothing is drawn.</summary>
public class DamageRegionTests
{
    private const int W = 540;
    private const int H = 960;

    /// <summary>
    /// A plain object equals only itself, so the same instance in both lists means the same element
    /// in the next frame.
    /// </summary>
    private static readonly object A = new();
    private static readonly object B = new();
    private static readonly object C = new();
    private static readonly object D = new();

    /// <summary>
    /// Look is 1 unless a case gives another number; a different number at the same bounds stands
    /// for a changed appearance.
    /// </summary>
    private static DrawnElement E(object element, float x, float y, float w = 40, float h = 40, ulong look = 1) =>
        new(element, new Rect(x, y, w, h), look);

    private static DamageRegion Compare(DrawnElement[] before, DrawnElement[] now, bool full = false)
    {
        var damage = new DamageRegion();
        damage.Compare(before, now, W, H, full);
        return damage;
    }

    /// <summary>
    /// The merged case spans y 10 to 50 and 30 to 70, so one rectangle from 10 with height 60. The
    /// fractional one runs from 10.5 to 15.6 and from 20.25 to 25.25; rounding outwards gives 10 to
    /// 16 and 20 to 26. The clamped one loses 20 pixels at the left edge and 40 below y 960.
    /// </summary>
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
        // Half the window, 540 x 480, must still stay a rectangle, which bounds from below the
        // share at which Full sets in.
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
        // Each square is 10 wide and starts 25 further right and 20 further down than the last, so
        // none touch and twenty separate changes go in.
        var before = Enumerable.Range(0, 20).Select(i => E(new object(), 5 + 25 * i, 20 * i, 10, 10)).ToArray();
        // Only the look changes; element and bounds are carried over, so each square is damaged at
        // a single place.
        var now = before.Select(e => e with { Look = 7 }).ToArray();

        var damage = Compare(before, now);

        Assert.InRange(damage.Rects.Count, 1, DamageRegion.MaxRects);
        // Each square must lie wholly inside one rectangle; being covered by several together
        // would not pass.
        Assert.All(now, e => Assert.Contains(damage.Rects, r => r.X <= e.Bounds.X && r.Y <= e.Bounds.Y &&
                                                             r.XMax >= e.Bounds.XMax && r.YMax >= e.Bounds.YMax));
    }

    [Fact]
    public void Past_the_most_rectangles_the_two_nearest_merge_and_far_apart_ones_stay_apart()
    {
        // Six spread out and one beside the sixth: one rectangle over all of them would be most of the window.
        float[][] at = [[0, 0], [500, 0], [0, 900], [500, 900], [250, 450], [250, 100], [262, 100]];
        var now = at.Select(p => E(new object(), p[0], p[1], 10, 10)).ToArray();

        var damage = Compare([], now);

        Assert.False(damage.Full);
        Assert.Equal(DamageRegion.MaxRects, damage.Rects.Count);
        // The near pair covers x 250 to 260 and 262 to 272, so the joined width is 22 with the gap
        // of 2 included.
        Assert.Contains(new Rect(250, 100, 22, 10), damage.Rects);
    }

    // ---- a scrolled view's content moved by whole pixels -------------------------------------

    /// <summary>The list's clip; its content moved 40 pixels down, so the strip at its top is uncovered.</summary>
    private static readonly Rect List = new(0, 100, W, 600);

    private static readonly ScrollMove Down40 = new(List, 0, 40);

    /// <summary>
    /// The move carries the row at y 100 to y 140, so nothing kept can fill the 40 rows above that.
    /// They are damaged in each case below, even when all the content moved along.
    /// </summary>
    private static readonly Rect Strip = new(0, 100, W, 40);

    /// <summary>A picture in the list's content, clipped by the list.</summary>
    private static DrawnElement S(object element, float x, float y, float w = 40, float h = 40, ulong look = 1) =>
        new(element, new Rect(x, y, w, h).Intersect(List), look, Scrolled: true, Placed: new Rect(x, y, w, h));

    /// <summary>
    /// The old pixels are shifted before anything is drawn, so what counts is where the copy
    /// landed. A picture gone from y 300 leaves its copy at 340 to 380. The badge needs its own
    /// place, 300 to 340, and that copy, which join to a height of 80. The picture that moved by 50
    /// needs the copy and its new place, 340 to 390. The backdrop ending at 400 has its edge
    /// carried to 440, and that area joins the strip.
    /// </summary>
    private static readonly Dictionary<string, (DrawnElement[] Before, DrawnElement[] Now, Rect[] Expected)> Scrolled = new()
    {
        ["moved with the content: the uncovered strip alone"] = ([S(A, 100, 200), S(B, 300, 400)], [S(A, 100, 240), S(B, 300, 440)], [Strip]),
        ["moved into view at the edge: the strip holds it"] = ([S(A, 100, 70)], [S(A, 100, 110)], [Strip]),
        ["a new look while scrolled: where its old pixels went, and its new place"] =
            ([S(A, 100, 300)], [S(A, 100, 340, look: 2)], [Strip, new(100, 340, 40, 40)]),
        ["moved otherwise than the content"] = ([S(A, 100, 300)], [S(A, 100, 350)], [Strip, new(100, 340, 40, 50)]),
        ["went away: where the move took its pixels"] = ([S(A, 100, 300), S(B, 300, 400)], [S(B, 300, 440)], [Strip, new(100, 340, 40, 40)]),
        ["a badge that stays put over the list: its place, and where the copy took its pixels"] =
            ([E(C, 200, 300)], [E(C, 200, 300)], [Strip, new(200, 300, 40, 80)]),
        ["a backdrop whose rows are alike over the list"] =
            ([new(C, new Rect(0, 0, W, H), 1, Solid: new Rect(2, 2, W - 4, H - 4))], [new(C, new Rect(0, 0, W, H), 1, Solid: new Rect(2, 2, W - 4, H - 4))], [Strip]),
        ["a backdrop that ends inside the list"] =
            ([new(C, new Rect(0, 0, W, 400), 1, Solid: new Rect(2, 2, W - 4, 396))], [new(C, new Rect(0, 0, W, 400), 1, Solid: new Rect(2, 2, W - 4, 396))],
                [new(0, 0, W, 440)]),
        ["stays put outside the list"] = ([E(C, 10, 10), S(A, 100, 300)], [E(C, 10, 10), S(A, 100, 340)], [Strip]),
    };

    public static TheoryData<string> ScrolledCases => new(Scrolled.Keys);

    [Theory]
    [MemberData(nameof(ScrolledCases))]
    public void A_scrolled_view_moved_by_whole_pixels_draws_only_the_uncovered_strip_and_what_did_not_move_with_it(string what)
    {
        var (before, now, expected) = Scrolled[what];
        var damage = new DamageRegion();
        damage.Compare(before, now, W, H, full: false, Down40);

        Assert.False(damage.Full, what);
        // The rectangles are enough only if the list's pixels are really shifted, so the region
        // must also report the move it counted on.
        Assert.Equal(Down40, damage.Moved);
        Assert.Equal(expected.OrderBy(r => r.Y).ThenBy(r => r.X), damage.Rects.OrderBy(r => r.Y).ThenBy(r => r.X));
    }

    [Theory]
    [InlineData(0, 600)] // as long as the list: nothing of it is kept
    [InlineData(0, -700)]
    [InlineData(300, 40)] // along both axes
    public void A_move_that_keeps_nothing_is_not_taken_and_the_frame_is_compared_as_drawn(int dx, int dy)
    {
        var damage = new DamageRegion();
        // The list is 600 high, so a shift of 600 or -700 leaves no row of it inside the clip. The
        // diagonal shift would leave some, yet is refused as well.
        damage.Compare([S(A, 100, 300)], [S(A, 100 + dx, 300 + dy)], W, H, full: false, new ScrollMove(List, dx, dy));

        Assert.Null(damage.Moved);
        // With no pixels shifted, the old place itself has to be drawn again. The new place is
        // either clipped away or too far off to join it, so the rectangle stays exact.
        Assert.Contains(new Rect(100, 300, 40, 40), damage.Rects);
    }

    [Fact]
    public void A_scrolled_picture_larger_than_its_clip_that_moved_without_a_move_damages_what_it_shows()
    {
        // Clipped to the list in both frames: only its unclipped place says it moved.
        var damage = Compare([S(A, 0, 50, 270, 800)], [S(A, 0, 61, 270, 800)]);

        // The places 50 to 850 and 61 to 861 both clip to 100 to 700, so bounds and look are equal
        // in the two frames and a comparison of those alone would find no damage.
        Assert.Equal([new Rect(0, 100, 270, 600)], damage.Rects);
    }

    [Fact]
    public void A_forced_whole_frame_takes_no_move()
    {
        var damage = new DamageRegion();
        // The same picture and move are accepted when full is false, so the forced redraw alone is
        // what rules the move out here.
        damage.Compare([S(A, 100, 300)], [S(A, 100, 340)], W, H, full: true, Down40);

        Assert.True(damage.Full);
        Assert.Null(damage.Moved);
    }
}
