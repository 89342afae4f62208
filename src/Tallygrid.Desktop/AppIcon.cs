using System.Numerics;

namespace Tallygrid.Desktop;

/// <summary>
/// The game's icon, drawn at any size: a teal rounded square holding a 3 x 3 board of white tiles,
/// the centre one kept (circled). The window carries it, and the package script writes it into the
/// icon files of each platform (packaging/IconFiles).
/// </summary>
internal static class AppIcon
{
    /// <summary>The icon's pixels as RGBA bytes, row by row from the top, drawn with smoothed edges (coverage from signed distances).</summary>
    public static byte[] Rgba(int size)
    {
        var teal = new Vector4(42, 157, 143, 255);
        var tile = new Vector4(255, 255, 255, 255);
        var kept = new Vector4(215, 239, 236, 255);
        var ring = new Vector4(28, 110, 100, 255);
        var result = new byte[size * size * 4];
        var s = size / 64f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Vector4.Zero;
                colour = Over(colour, teal, Coverage(RoundedBox(p, new Vector2(32, 32) * s, new Vector2(31, 31) * s, 12 * s)));
                for (var row = 0; row < 3; row++)
                {
                    for (var col = 0; col < 3; col++)
                    {
                        var centre = new Vector2(14 + col * 18, 14 + row * 18) * s;
                        var isCentre = row == 1 && col == 1;
                        colour = Over(colour, isCentre ? kept : tile, Coverage(RoundedBox(p, centre, new Vector2(7.5f, 7.5f) * s, 3 * s)));
                        if (isCentre)
                        {
                            var d = MathF.Abs(Vector2.Distance(p, centre) - 4.6f * s) - 1.3f * s;
                            colour = Over(colour, ring, Coverage(d));
                        }
                    }
                }

                var at = (y * size + x) * 4;
                result[at] = (byte)colour.X;
                result[at + 1] = (byte)colour.Y;
                result[at + 2] = (byte)colour.Z;
                result[at + 3] = (byte)colour.W;
            }
        }

        return result;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Vector4 Over(Vector4 below, Vector4 colour, float coverage)
    {
        if (coverage <= 0f)
        {
            return below;
        }

        var a = coverage * colour.W / 255f;
        var outA = a + below.W / 255f * (1f - a);
        if (outA <= 0f)
        {
            return Vector4.Zero;
        }

        var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(below.X, below.Y, below.Z) * (below.W / 255f) * (1f - a)) / outA;
        return new Vector4(rgb, outA * 255f);
    }
}
