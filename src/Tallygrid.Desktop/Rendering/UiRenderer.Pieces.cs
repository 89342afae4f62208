using System.Numerics;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// What a damage comparison is given: the display list with its spread-out elements in pieces.
/// A burst's particles fly apart over the whole window and a ring opening out over the board has
/// a box far larger than its line, so the box of either, old and new, is most of the window while
/// the pixels that change are a few small squares and a thin band. Each particle is an element of
/// its own, and a large ring is a column of horizontal bands, each the part of the ring's box its
/// line may touch within that band (its two sides, or the whole band across its top and bottom):
/// what changes in one damages only those pieces, old and new. Pieces are named by their place in
/// the list (a piece that now stands for another element damages both, as any change does).
/// </summary>
internal sealed partial class UiRenderer
{
    /// <summary>Room around a particle's square for its smoothed edge or icon.</summary>
    private const float ParticlePad = 4f;

    /// <summary>Share of an icon's size it may reach past its box.</summary>
    private const float IconReach = 0.15f;

    /// <summary>Room around a ring's line for its smoothed edges and the steps of its outline.</summary>
    private const float RingPad = 4f;

    /// <summary>Share of the window a ring's box must cover before it is taken in bands.</summary>
    private const float RingShare = 1f / 16f;

    /// <summary>Most bands a ring is taken in.</summary>
    private const int MaxRingBands = 24;

    /// <summary>Shortest band of a ring, in pixels.</summary>
    private const float MinRingBand = 16f;

    /// <summary>Rectangles the frame's damage keeps apart (scattered particles, the bands of a ring).</summary>
    private const int FrameRects = 24;

    private readonly List<object> _pieceKeys = new();
    private readonly Rect[] _bands = new Rect[2 * MaxRingBands];

    /// <summary>
    /// Fills <paramref name="into"/> with the display list up to <paramref name="end"/> (not
    /// included) as the damage compares it: each particle of a burst and each band of a large ring
    /// an element of its own, every other element as it is.
    /// </summary>
    private void BuildPieces(List<DrawnElement> into, int end)
    {
        into.Clear();
        var key = 0;
        for (var i = 0; i < end; i++)
        {
            var r = _records[i];
            if (r.Burst != null)
            {
                AddParticles(into, r, ref key);
            }
            else if (!AddRingBands(into, r, _drawn[i], ref key))
            {
                into.Add(_drawn[i]);
            }
        }
    }

    /// <summary>Every screen pixel a particle may touch: its square, with room for a smoothed edge or (an icon may reach a little past its box) more.</summary>
    private static Rect ParticleBounds(in Particle p, in Matrix3x2 shown, bool icon)
    {
        var half = p.Size / 2f;
        var box = new Rect(p.Position.X - half, p.Position.Y - half, p.Size, p.Size).TransformBounds(shown);
        return Pad(box, icon ? MathF.Max(ParticlePad, IconReach * MathF.Max(box.Width, box.Height)) : ParticlePad);
    }

    private object PieceKey(ref int key)
    {
        if (key == _pieceKeys.Count)
        {
            _pieceKeys.Add(new object());
        }

        return _pieceKeys[key++];
    }

    private void AddParticles(List<DrawnElement> into, in Record r, ref int key)
    {
        var shown = r.Burst!.Transform.LocalToWorld * Matrix3x2.CreateTranslation(r.Offset);
        var particles = r.Burst.Particles;
        var icon = r.Burst.Sprite != null;
        for (var j = 0; j < particles.Count; j++)
        {
            var p = particles[j];
            var bounds = ParticleBounds(p, shown, icon);
            var look = new LookDigest();
            look.Add(shown);
            look.Add(r.Alpha);
            look.Add(r.Burst.Sprite?.Name);
            look.Add(p.Position.X);
            look.Add(p.Position.Y);
            look.Add(p.Size);
            look.Add(p.Color);
            if (r.Clipped)
            {
                bounds = bounds.Intersect(r.Clip);
                look.Add(r.Clip);
            }

            into.Add(new DrawnElement(PieceKey(ref key), bounds, look.Value));
        }
    }

    /// <summary>
    /// Adds a whole, unrotated circular ring whose box covers a good part of the window as bands
    /// across it, each within the ring's own bounds; false for any other element. (The line of an
    /// ellipse that is no circle reaches inside the ellipse inset by its width, so only circles go
    /// in bands.)
    /// </summary>
    private bool AddRingBands(List<DrawnElement> into, in Record r, in DrawnElement whole, ref int key)
    {
        if (r.Graphic is not Image image || !IsAxisAligned(r.Matrix) || (image.Filled && image.FillAmount < 1f) ||
            RingLine(image) is not (> 0f and var line))
        {
            return false;
        }

        var m = r.Matrix * Matrix3x2.CreateTranslation(r.Offset);
        var box = image.Transform.LocalRect.TransformBounds(m);
        if (box.Width * box.Height < RingShare * _screenWidth * _screenHeight || MathF.Abs(box.Width - box.Height) > 0.5f)
        {
            return false; // small, or no circle: an ellipse's line is no ellipse on its inside
        }

        // The line lies inside the box, from its edge in.
        line = MathF.Min(line, MathF.Min(image.Transform.LocalRect.Width, image.Transform.LocalRect.Height));
        var count = RingBands(box, line * m.M11, line * m.M22, _bands);
        for (var b = 0; b < count; b++)
        {
            var look = new LookDigest();
            look.Add(whole.Look);
            look.Add(b);
            into.Add(new DrawnElement(PieceKey(ref key), _bands[b].Intersect(whole.Bounds), look.Value));
        }

        return true;
    }

    /// <summary>
    /// Rectangles that together hold every pixel the line of a circular ring may touch (with room
    /// for its smoothed edges): the ring's box cut into horizontal bands, each the two stretches
    /// of the band the line crosses, or the band whole where it crosses no hole. The line is
    /// <paramref name="lineX"/> and <paramref name="lineY"/> pixels wide from the box's edge in.
    /// Returns how many were written to <paramref name="bands"/> (room for <see cref="MaxRingBands"/> times two).
    /// </summary>
    internal static int RingBands(Rect box, float lineX, float lineY, Rect[] bands)
    {
        var c = box.Center;
        var outerX = box.Width / 2f + RingPad;
        var outerY = box.Height / 2f + RingPad;
        var innerX = box.Width / 2f - lineX - RingPad;
        var innerY = box.Height / 2f - lineY - RingPad;
        var rows = Math.Clamp((int)MathF.Ceiling(2f * outerY / MathF.Max(MinRingBand, 2f * lineY)), 1, MaxRingBands);
        var step = 2f * outerY / rows;
        var count = 0;
        for (var b = 0; b < rows; b++)
        {
            // Across the band the outside reaches furthest at its row nearest the middle, the hole least at its furthest.
            var top = -outerY + b * step;
            var bottom = top + step;
            var near = top <= 0f && bottom >= 0f ? 0f : MathF.Min(MathF.Abs(top), MathF.Abs(bottom));
            var far = MathF.Max(MathF.Abs(top), MathF.Abs(bottom));
            var outer = outerX * MathF.Sqrt(MathF.Max(0f, 1f - near * near / (outerY * outerY)));
            var inner = innerX > 0f && innerY > 0f && far < innerY ? innerX * MathF.Sqrt(1f - far * far / (innerY * innerY)) : 0f;
            var y = c.Y + top;
            if (inner <= 0f)
            {
                bands[count++] = new Rect(c.X - outer, y, 2f * outer, step);
            }
            else
            {
                bands[count++] = new Rect(c.X - outer, y, outer - inner, step);
                bands[count++] = new Rect(c.X + inner, y, outer - inner, step);
            }
        }

        return count;
    }

    /// <summary>The width of an image's elliptic outline as it is drawn, in its own units; 0 when it is no ring.</summary>
    private static float RingLine(Image image)
    {
        var sprite = image.Sprite?.Name;
        if (sprite == "ring")
        {
            return image.OutlineWidth > 0f ? image.OutlineWidth : MathF.Min(image.Transform.LocalRect.Width, image.Transform.LocalRect.Height) * 0.12f;
        }

        return sprite == "circle" || (string.IsNullOrEmpty(sprite) && image.Ellipse) ? MathF.Max(0f, image.OutlineWidth) : 0f;
    }
}
