using Tallygrid.Desktop.Rendering;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Tests;

/// <summary>The bands a large ring's damage is taken in: they hold all of its line, and little more than the line.</summary>
public class RingBandsTests
{
    /// <summary>Rings as the win's flourish opens one out: small with a thick line, large with a thin one, a line as wide as the radius (no hole), and one reaching past the window.</summary>
    [Theory]
    [InlineData(200f, 200f, 300f, 26f)]
    [InlineData(270f, 480f, 690f, 16f)]
    [InlineData(270f, 480f, 120f, 60f)]
    [InlineData(-40f, 100f, 1375f, 32.5f)]
    public void Every_point_of_the_line_and_its_smoothed_edges_lies_in_a_band_and_the_bands_stay_near_the_line(float cx, float cy, float size, float line)
    {
        var box = new Rect(cx - size / 2f, cy - size / 2f, size, size);
        var bands = new Rect[64];
        var count = UiRenderer.RingBands(box, line, line, bands);
        var kept = bands.Take(count).ToArray();

        // The line from the box's edge in, and two pixels more either side for its smoothed edges.
        var outside = size / 2f + 2f;
        var inside = MathF.Max(0f, size / 2f - line - 2f);
        for (var a = 0; a < 720; a++)
        {
            var angle = a * MathF.Tau / 720f;
            for (var r = inside; r <= outside; r += 0.5f)
            {
                var x = cx + MathF.Cos(angle) * r;
                var y = cy + MathF.Sin(angle) * r;
                Assert.True(kept.Any(b => x >= b.X && x <= b.XMax && y >= b.Y && y <= b.YMax), $"({x}, {y}) at radius {r} is in no band");
            }
        }

        // Far less than the ring's box where the ring has a hole worth leaving out.
        var area = kept.Sum(b => b.Width * b.Height);
        var annulus = MathF.PI * (outside * outside - inside * inside);
        Assert.True(area < MathF.Max(annulus * 3f, 0.35f * size * size) && area <= (size + 8f) * (size + 8f) + 1f, $"{area} for a line of {annulus}");
    }
}
