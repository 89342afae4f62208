/*
 * Checks that AtlasSpace hands out rectangles that stay inside the space, off the reserved
 * top-left corner and clear of one another. The tests record each position granted by TryPlace as
 * a Placed, then AssertApartAndInside compares the whole list geometrically, so most checks do not
 * depend on where a rectangle lands. Exact positions are asserted only where the remaining room
 * leaves little choice. PlaceAll is for sizes that must all fit; the random test calls TryPlace
 * itself because refusals are allowed there.
 */
using Tallygrid.Desktop.Rendering;

namespace Tallygrid.Desktop.Tests;

public class AtlasSpaceTests
{
    private readonly record struct Placed(int X, int Y, int W, int H);

    private static List<Placed> PlaceAll(AtlasSpace space, IEnumerable<(int W, int H)> sizes)
    {
        var placed = new List<Placed>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(space.TryPlace(w, h, out var x, out var y), $"{w}x{h} did not fit after {placed.Count} rectangles");
            placed.Add(new Placed(x, y, w, h));
        }

        return placed;
    }

    private static void AssertApartAndInside(AtlasSpace space, List<Placed> placed, int reservedW, int reservedH)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= space.Width && a.Y + a.H <= space.Height, $"{a} leaves the space");
            // With a reserved size of 0 this can't fail, since the line above has ruled out
            // negative positions.
            Assert.False(a.X < reservedW && a.Y < reservedH, $"{a} takes the reserved corner");
            for (var j = i + 1; j < placed.Count; j++)
            {
                var b = placed[j];
                // Strict comparisons let rectangles share an edge: one ending at column 60 and one
                // starting there do not overlap.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
        }

        // UsedRows must be the lowest bottom edge, but not less than the reserved height. Max
        // throws on an empty list, so callers must have placed something.
        Assert.Equal(Math.Max(reservedH, placed.Max(p => p.Y + p.H)), space.UsedRows);
    }

    [Theory]
    [InlineData(1, 512, 512, 6, 300)]
    [InlineData(2, 1024, 640, 6, 200)]
    [InlineData(3, 256, 256, 0, 120)]
    public void Rectangles_of_mixed_sizes_never_overlap_nor_leave_the_space(int seed, int width, int height, int reserved, int count)
    {
        var random = new Random(seed);
        var space = new AtlasSpace(width, height, reserved, reserved);
        var placed = new List<Placed>();
        for (var i = 0; i < count; i++)
        {
            // The upper bounds are exclusive: a 512x512 space gets widths 1 to 84 and heights 1 to
            // 63.
            var (w, h) = (random.Next(1, width / 6), random.Next(1, height / 8));
            if (space.TryPlace(w, h, out var x, out var y))
            {
                placed.Add(new Placed(x, y, w, h));
            }
        }

        // Keeps the test from passing on a space that refuses nearly everything.
        Assert.True(placed.Count > count / 2, $"only {placed.Count} of {count} fitted");
        AssertApartAndInside(space, placed, reserved, reserved);
    }

    [Fact]
    public void Short_pictures_fill_the_room_beside_a_tall_one_instead_of_starting_rows_of_their_own()
    {
        // One tall label picture and many short ones of several heights: laid side by side and on
        // top of one another they take the tall one's rows only.
        var space = new AtlasSpace(400, 1000);
        var sizes = new List<(int, int)> { (100, 120) };
        for (var i = 0; i < 25; i++)
        {
            // Heights cycle through 10, 16, 22 and 28. Five fit abreast in the 300 columns left,
            // averaging about 93 of the 120 rows.
            sizes.Add((60, 10 + i % 4 * 6));
        }

        var placed = PlaceAll(space, sizes);
        AssertApartAndInside(space, placed, 0, 0);
        Assert.Equal(120, space.UsedRows);
    }

    [Fact]
    public void A_full_space_refuses_and_changes_nothing_and_a_cleared_one_is_handed_out_again_from_the_top()
    {
        var space = new AtlasSpace(100, 50, 6, 6);
        // The full-width first rectangle must start below the corner, at row 6, so the stack ends
        // at rows 26, 44 and 50.
        var placed = PlaceAll(space, [(100, 20), (94, 18), (50, 6)]);
        AssertApartAndInside(space, placed, 6, 6);
        var rows = space.UsedRows;

        // Only 50 columns remain beside the last rectangle.
        Assert.False(space.TryPlace(60, 6, out _, out _));
        Assert.False(space.TryPlace(101, 1, out _, out _));
        Assert.False(space.TryPlace(1, 51, out _, out _));
        Assert.False(space.TryPlace(0, 5, out _, out _));
        Assert.Equal(rows, space.UsedRows);
        // Fits the gap exactly where expected only if the refusals took no room.
        Assert.True(space.TryPlace(44, 6, out var x, out var y));
        Assert.Equal((50, 44), (x, y));

        space.Clear();
        Assert.Equal(6, space.UsedRows);
        // These two fill everything but the corner, so even 1x1 is then refused.
        Assert.True(space.TryPlace(94, 50, out x, out y));
        Assert.Equal((6, 0), (x, y));
        Assert.True(space.TryPlace(6, 44, out x, out y));
        Assert.Equal((0, 6), (x, y));
        Assert.False(space.TryPlace(1, 1, out _, out _));
    }
}
