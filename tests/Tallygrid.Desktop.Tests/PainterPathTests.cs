/*
 * Builds paths with a Painter, clips them and measures the outcome through PathPoints and
 * PathCount. The pattern is BeginPath, then a shape, then perhaps a clip that changes the current
 * path in place. Area and Centroid turn the resulting points into numbers that can be compared
 * with plain geometry. Tests that set a scale do so before building the shape, because the scale
 * decides how finely curves are split, while the points stay in the shape's own units.
 */
using System.Numerics;
using Tallygrid.Desktop.Rendering;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The painter's path building and clipping, which decide what part of a shape a fill shows.
/// Pure geometry: nothing is drawn.
/// </summary>
public class PainterPathTests
{
    /// <summary>
    /// Straight up from the centre, as y grows downwards; positive sweeps therefore run clockwise
    /// on screen.
    /// </summary>
    private const float Top = -MathF.PI / 2f;
    private static readonly Rect Square = new(0, 0, 100, 100);
    private static readonly Vector2 Center = new(50, 50);

    /// <summary>
    /// A side of 0 means that axis is not checked. For start PI and an eighth turn, the sector is
    /// the triangle (50, 50), (0, 50), (0, 0): area 1250, or 0.125 of the square, with its centroid
    /// up and to the left.
    /// </summary>
    [Theory]
    // start, sweep (turns), area share, which side of the centre the shown part leans to (x, y)
    [InlineData(Top, 0.25f, 0.25f, 1, -1)]
    [InlineData(Top, -0.25f, 0.25f, -1, -1)]
    [InlineData(Top, 0.5f, 0.5f, 1, 0)]
    [InlineData(Top, -0.5f, 0.5f, -1, 0)]
    [InlineData(0f, 0.25f, 0.25f, 1, 1)]
    [InlineData(MathF.PI, 0.125f, 0.125f, -1, -1)]
    [InlineData(Top, 0.75f, 0.75f, 1, 1)]
    [InlineData(Top, 0.875f, 0.875f, 0, 0)]
    public void A_radial_fill_of_a_square_keeps_the_swept_sector(float start, float turns, float share, int sideX, int sideY)
    {
        var p = new Painter();
        p.BeginPath();
        p.RoundedRect(Square, 0f);
        p.ClipSector(Center, start, turns * MathF.Tau, asWedge: true);

        var points = p.PathPoints;
        Assert.Equal(share * 10_000f, Area(points), 0.5f);
        var c = Centroid(points) - Center;
        if (sideX != 0)
        {
            // Rounding first turns a tiny float error into 0, so noise can't pass for a lean to
            // one side.
            Assert.Equal(sideX, Math.Sign(MathF.Round(c.X, 3)));
        }

        if (sideY != 0)
        {
            Assert.Equal(sideY, Math.Sign(MathF.Round(c.Y, 3)));
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.65f)]
    [InlineData(0.99f)]
    public void A_radial_fill_of_a_disc_grows_with_the_amount(float amount)
    {
        var p = new Painter { Transform = Matrix3x2.CreateScale(4f) };
        p.BeginPath();
        p.Ellipse(Square);
        // Measured before the clip, which replaces the path. The share is taken of this polygon,
        // not of the ideal disc, so the flattening of the curve largely cancels out.
        var whole = Area(p.PathPoints);
        p.ClipSector(Center, Top, amount * MathF.Tau, asWedge: true);

        Assert.Equal(amount, Area(p.PathPoints) / whole, 0.005f);
        Assert.Equal(MathF.PI * 2500f, whole, 2500f * 0.01f);
    }

    [Fact]
    public void A_radial_cut_of_an_outline_is_an_open_run_between_the_two_rays()
    {
        var p = new Painter();
        p.BeginPath();
        p.Ellipse(Square);
        // Without the wedge the centre is not added as a point, which the distance check below
        // would catch.
        p.ClipSector(Center, Top, MathF.PI / 2f, asWedge: false);

        var points = p.PathPoints;
        Assert.Equal(new Vector2(50, 0), points[0], new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(100, 50), points[^1], new Vector2Comparer(0.01f));
        foreach (var q in points)
        {
            Assert.True(q.X >= 50f - 1e-3f && q.Y <= 50f + 1e-3f, $"{q} is outside the top-right quarter");
            Assert.Equal(50f, Vector2.Distance(q, Center), 0.5f);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 30f, 3000f)]   // keep x <= 30
    [InlineData(-1f, 0f, -70f, 3000f)] // keep x >= 70
    [InlineData(0f, -1f, -60f, 4000f)] // keep y >= 60
    [InlineData(0f, 1f, 0f, 0f)]       // keep y <= 0: nothing
    [InlineData(1f, 0f, 500f, 10000f)] // the line misses: everything
    public void A_linear_fill_keeps_one_side_of_the_line(float nx, float ny, float limit, float area)
    {
        var p = new Painter();
        p.BeginPath();
        p.RoundedRect(Square, 0f);
        // Keeps the points whose dot product with the normal is at most the limit. With (0, -1)
        // and -60 that means -y <= -60, so y runs from 60 to 100 and the area is 40 x 100 = 4000.
        p.ClipHalfPlane(new Vector2(nx, ny), limit);

        Assert.Equal(area, Area(p.PathPoints), 0.5f);
    }

    [Fact]
    public void Rounded_shapes_lose_exactly_their_corners()
    {
        var p = new Painter { Transform = Matrix3x2.CreateScale(3f) };
        p.BeginPath();
        p.RoundedRect(Square, 10f);
        var rounded = Area(p.PathPoints);

        // Starts afresh; otherwise the polygon would be added to the rounded rectangle.
        p.BeginPath();
        Vector2[] corners = [new(0, 0), new(100, 0), new(100, 100), new(0, 100)];
        p.RoundedPolygon(corners, 10f);
        var polygon = Area(p.PathPoints);

        // Arcs are drawn inscribed, at most a fifth of a pixel (here a fifteenth of a unit) inside.
        var expected = 10_000f - (4f - MathF.PI) * 100f;
        // The four quarter arcs make one full circle of radius 10, and its length times the
        // largest inset bounds the lost area: about 4.2, against an expected area of about 9914.
        var deficit = MathF.Tau * 10f * (0.2f / 3f);
        Assert.InRange(rounded, expected - deficit, expected + 0.01f);
        Assert.InRange(polygon, expected - deficit, expected + 0.01f);
    }

    [Fact]
    public void A_corner_radius_larger_than_the_shape_is_limited_to_half_its_shorter_side()
    {
        var p = new Painter { Transform = Matrix3x2.CreateScale(2f) };
        p.BeginPath();
        p.RoundedRect(new Rect(0, 0, 100, 40), 500f);

        // A stadium: a 60 x 40 rectangle between two half discs of radius 20.
        var expected = 60f * 40f + MathF.PI * 400f;
        // At scale 2 a fifth of a pixel is 0.1 units, which gives the lower bound its slack.
        // Inscribed arcs can't add area, so the upper bound only allows for rounding.
        Assert.InRange(Area(p.PathPoints), expected - MathF.Tau * 20f * 0.1f, expected + 0.01f);
    }

    [Fact]
    public void Curves_get_more_points_the_larger_they_show_on_screen()
    {
        var p = new Painter();
        p.BeginPath();
        p.Ellipse(Square);
        var small = p.PathCount;

        // The ellipse has to be built again after this, as the point count is settled while the
        // shape is added.
        p.Transform = Matrix3x2.CreateScale(8f);
        p.BeginPath();
        p.Ellipse(Square);
        var large = p.PathCount;

        Assert.True(large > small * 2, $"{large} points at 8x, {small} at 1x");
    }

    /// <summary>
    /// Shoelace formula: the modulo joins the last point to the first, and the absolute value makes
    /// the direction of the outline irrelevant. An empty path gives 0.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return MathF.Abs(sum) / 2f;
    }

    private static Vector2 Centroid(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        var c = Vector2.Zero;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var cross = a.X * b.Y - b.X * a.Y;
            sum += cross;
            c += (a + b) * cross;
        }

        // The sum is twice the signed area, so 3 * sum is the usual six times the area, and its
        // sign cancels for either direction. The path must have some area, or this divides by
        // zero.
        return c / (3f * sum);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly may count as equal, and equal values must share a hash, so
        /// it is constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
