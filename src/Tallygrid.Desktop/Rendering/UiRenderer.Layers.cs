using Image = Tallygrid.Engine.UI.Image;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// What is hidden is not drawn: a region of the frame starts at the topmost opaque panel that
/// covers most of it (a screen's background, a card at rest) instead of at the paper. Such a panel
/// writes every pixel of its solid part with its own colour whatever lies below (premultiplied
/// blending of a fully opaque colour keeps nothing of the destination), so the elements under it
/// cannot change those pixels, and the panel itself there is the clear to its colour, in the very
/// bytes its quad would write. Only the solid part is taken: the panel's smoothed edge, its rounded
/// corners and the pixel beside them are left to the ordinary draw, as is the rest of the region,
/// so every pixel stays the one a whole redraw gives.
/// </summary>
internal sealed partial class UiRenderer
{
    /// <summary>Share of a region a panel must cover for the region to start at it.</summary>
    private const float CoverShare = 0.5f;

    /// <summary>Pixels kept off a panel's edge before its inside counts as solid (its smoothing fringe reaches half a pixel in).</summary>
    private const float SolidInset = 1f;

    private readonly Rect[] _uncovered = new Rect[4];

    /// <summary>
    /// Draws <paramref name="region"/> (screen pixels, whole): its part under the topmost opaque
    /// panel that covers most of it as that panel's colour and what is drawn over it, and what is
    /// left around that part from the paper up.
    /// </summary>
    private void DrawRegion(Rect region, Raylib_cs.Color paper)
    {
        var cover = TopCover(region, out var solid, out var color);
        if (cover < 0)
        {
            DrawRecords(region, paper, 0);
            return;
        }

        DrawRecords(solid, color, cover + 1);
        var count = Subtract(region, solid, _uncovered);
        for (var i = 0; i < count; i++)
        {
            DrawRecords(_uncovered[i], paper, 0);
        }
    }

    /// <summary>
    /// The index of the topmost opaque panel whose solid part covers most of the region, with that
    /// part (whole pixels, within the region) and the colour the panel writes there; -1 when none does.
    /// </summary>
    private int TopCover(Rect region, out Rect solid, out Raylib_cs.Color color)
    {
        var need = CoverShare * region.Width * region.Height;
        for (var i = _records.Count - 1; i >= 0; i--)
        {
            var r = _records[i];
            if (!r.Bounds.Overlaps(region) || !SolidPart(r, out var part))
            {
                continue;
            }

            part = part.Intersect(region);
            if (part.Width > 0f && part.Height > 0f && part.Width * part.Height >= need)
            {
                solid = part;
                color = Painter.ToRaylib(r.Color);
                return i;
            }
        }

        solid = default;
        color = default;
        return -1;
    }

    /// <summary>
    /// The whole pixels an element paints with its own opaque colour, whatever lies below: true only
    /// for a plain filled rectangle (square or rounded corners), unrotated, fully opaque, drawn
    /// directly (an atlas picture is placed on whole pixels, a little off its element's own place).
    /// </summary>
    private bool SolidPart(in Record r, out Rect solid)
    {
        solid = default;
        if (r.Graphic is not Image image || r.Picture != null || r.Color.a < 1f || !IsAxisAligned(r.Matrix) ||
            image.Sprite?.Name is { Length: > 0 } || image.Ellipse || image.OutlineWidth > 0f || (image.Filled && image.FillAmount < 1f))
        {
            return false;
        }

        var box = image.Transform.LocalRect.TransformBounds(r.Matrix * _offsetMatrix);

        // A rounded corner is left out along both sides: what remains is inside the curve.
        var inset = SolidInset + MathF.Max(0f, image.CornerRadius) * MathF.Max(r.Matrix.M11, r.Matrix.M22);
        var x0 = MathF.Ceiling(box.X + inset);
        var y0 = MathF.Ceiling(box.Y + inset);
        var x1 = MathF.Floor(box.XMax - inset);
        var y1 = MathF.Floor(box.YMax - inset);
        if (r.Clipped)
        {
            x0 = MathF.Max(x0, MathF.Ceiling(r.Clip.X));
            y0 = MathF.Max(y0, MathF.Ceiling(r.Clip.Y));
            x1 = MathF.Min(x1, MathF.Floor(r.Clip.XMax));
            y1 = MathF.Min(y1, MathF.Floor(r.Clip.YMax));
        }

        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }

        solid = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>Cuts <paramref name="inner"/> (inside <paramref name="outer"/>) out of <paramref name="outer"/>: up to four bands, top, bottom, left, right.</summary>
    private static int Subtract(Rect outer, Rect inner, Rect[] bands)
    {
        var n = 0;
        void Band(float x, float y, float w, float h)
        {
            if (w > 0f && h > 0f)
            {
                bands[n++] = new Rect(x, y, w, h);
            }
        }

        Band(outer.X, outer.Y, outer.Width, inner.Y - outer.Y);
        Band(outer.X, inner.YMax, outer.Width, outer.YMax - inner.YMax);
        Band(outer.X, inner.Y, inner.X - outer.X, inner.Height);
        Band(inner.XMax, inner.Y, outer.XMax - inner.XMax, inner.Height);
        return n;
    }
}
