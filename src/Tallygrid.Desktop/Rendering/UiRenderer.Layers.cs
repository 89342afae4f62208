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
/// <para>
/// What lies under a veil, or under a burst of particles spread over much of the window, is kept
/// in a layer of its own. While a popup's backdrop (a translucent panel over the whole window)
/// fades in or out, every frame is damaged whole, yet the scene below hardly changes; while a
/// burst flies, its particles damage a square each, old and new, all over the window, yet the
/// scene below them changes only where it moves itself. The layer (one colour texture of the
/// window's size, 4 bytes a pixel: 2.1 MB at 540 x 960, 14.7 MB at 2560 x 1440) holds the scene
/// below the lowest such element as a whole redraw would leave it, kept up to date by its own
/// damage, in which each particle and each band of a large ring counts apart; each damaged
/// rectangle of a frame (or the whole window) is then the layer's pixels copied exactly (a
/// framebuffer blit, no shading), and the element and what is over it drawn on them, the same
/// blending of the same bytes as drawing everything from the paper up. The layer lives only
/// through a run of such frames: it is freed by the first frame drawn without it, or as soon as a
/// frame has nothing to draw (<see cref="Rest"/>), so a popup at rest, or a screen whose bursts
/// have ended, holds no memory for it.
/// </para>
/// </summary>
internal sealed partial class UiRenderer
{
    /// <summary>Share of a region a panel must cover for the region to start at it.</summary>
    private const float CoverShare = 0.5f;

    /// <summary>Rectangles the layer's damage keeps apart (scattered particles).</summary>
    private const int LayerRects = 24;

    /// <summary>Share of the window a burst's particles must spread over for the scene below them to be kept in the layer.</summary>
    private const float BurstShare = 0.25f;

    private readonly Rect[] _uncovered = new Rect[4];
    private readonly DamageRegion _layerDamage = new(LayerRects);
    private List<DrawnElement> _layerDrawn = new();
    private List<DrawnElement> _layerBefore = new();
    private FrameTarget? _layer;
    private bool _layerValid;
    private bool _layerFailed;

    /// <summary>Whether this frame was drawn over the layer (for the damage check's account).</summary>
    private bool _overLayer;

    /// <summary>Whether this frame was drawn over the layer in its damaged rectangles only.</summary>
    private bool _partOverLayer;

    /// <summary>Whether a layer below a veil is held now.</summary>
    internal bool HoldsLayer => _layer != null;

    /// <summary>
    /// Draws the whole frame into <paramref name="target"/> (bound): over the layer below the
    /// lowest veil or spread-out burst when there is one, else from the paper up. A forced whole
    /// frame (a resize, a new look, new pictures) starts the layer again too.
    /// </summary>
    private void DrawWhole(FrameTarget target, Rect whole, Raylib_cs.Color paper, bool forced)
    {
        if (forced)
        {
            _layerValid = false;
        }

        var split = LayerSplit(whole);
        if (split <= 0 || !UpdateLayer(target, whole, paper, split))
        {
            DrawRegion(whole, paper);
            return;
        }

        if (!_layer!.CopyTo(target))
        {
            LayerFailed(target);
            DrawRegion(whole, paper);
            return;
        }

        target.Begin();
        DrawRecords(whole, null, split, _records.Count);
        _overLayer = true;
    }

    /// <summary>
    /// Draws the damaged rectangles of a frame into <paramref name="target"/> (bound) over the
    /// layer below the lowest veil or spread-out burst: each is the layer's pixels and what lies
    /// over them. False, with nothing drawn, when there is no such element or no layer.
    /// </summary>
    private bool DrawPartOverLayer(FrameTarget target, IReadOnlyList<Rect> rects, Rect whole, Raylib_cs.Color paper)
    {
        var split = LayerSplit(whole);
        if (split <= 0 || !UpdateLayer(target, whole, paper, split))
        {
            return false;
        }

        if (!_layer!.CopyTo(target, rects))
        {
            LayerFailed(target);
            return false;
        }

        target.Begin();
        for (var i = 0; i < rects.Count; i++)
        {
            DrawRecords(rects[i], null, split, _records.Count);
        }

        _overLayer = true;
        _partOverLayer = true;
        return true;
    }

    /// <summary>
    /// Brings the layer (made when missing) up to the scene below <paramref name="split"/>: drawn
    /// again where that part of the display list changed since the layer was last drawn, whole
    /// when it was not drawn the frame before. Leaves <paramref name="target"/> unbound. False when
    /// no layer can be made.
    /// </summary>
    private bool UpdateLayer(FrameTarget target, Rect whole, Raylib_cs.Color paper, int split)
    {
        if (!EnsureLayer())
        {
            return false;
        }

        BuildPieces(_layerDrawn, split);
        _layerDamage.Compare(_layerBefore, _layerDrawn, _screenWidth, _screenHeight, !_layerValid);
        if (DropDamage && !_layerDamage.Full)
        {
            _layerDamage.DropFirst();
        }

        target.End();
        var layer = _layer!;
        layer.Begin();
        if (_layerDamage.Full)
        {
            DrawRegion(whole, paper, split);
            PixelsDrawn += (long)_screenWidth * _screenHeight;
        }
        else
        {
            var rects = _layerDamage.Rects;
            for (var i = 0; i < rects.Count; i++)
            {
                DrawRegion(rects[i], paper, split);
                PixelsDrawn += (long)rects[i].Width * (long)rects[i].Height;
            }
        }

        layer.End();
        (_layerDrawn, _layerBefore) = (_layerBefore, _layerDrawn);
        _layerValid = true;
        return true;
    }

    /// <summary>The layer could not be copied (GL has no blit): it is given up, and <paramref name="target"/> bound again.</summary>
    private void LayerFailed(FrameTarget target)
    {
        _layerFailed = true;
        FreeLayer();
        target.Begin();
    }

    /// <summary>Told when a frame had nothing to draw: the screen is still, and the layer below a veil is freed.</summary>
    public void Rest() => FreeLayer();

    /// <summary>Frees the layer after a frame drawn without it (the veil at rest, or gone).</summary>
    private void KeepOrFreeLayer()
    {
        if (!_overLayer)
        {
            FreeLayer();
        }
    }

    private void FreeLayer()
    {
        _layer?.Dispose();
        _layer = null;
        _layerValid = false;
    }

    /// <summary>The layer at the window's size (made again, and to be drawn whole, when the size changed); false when none can be made.</summary>
    private bool EnsureLayer()
    {
        if (_layer != null && _layer.Width == _screenWidth && _layer.Height == _screenHeight)
        {
            return true;
        }

        FreeLayer();
        _layer = FrameTarget.Create(_screenWidth, _screenHeight);
        if (_layer == null)
        {
            _layerFailed = true;
        }

        return _layer != null;
    }

    /// <summary>
    /// The index of the element the layer is kept below: the lowest veil of the frame (a plain
    /// translucent panel over the whole window, unrotated and drawn directly) or burst whose
    /// particles spread over <see cref="BurstShare"/> of the window or more, with something below
    /// it; -1 when there is none, or no layer can be had.
    /// </summary>
    private int LayerSplit(Rect whole)
    {
        if (_layerFailed)
        {
            return -1;
        }

        for (var i = 1; i < _records.Count; i++)
        {
            var r = _records[i];
            if (r.Burst != null)
            {
                if (r.Bounds.Intersect(whole) is var spread && spread.Width * spread.Height >= BurstShare * whole.Width * whole.Height)
                {
                    return i;
                }

                continue;
            }

            if (!IsPlainPanel(r, out var image) || r.Color.a >= 1f)
            {
                continue;
            }

            var box = image.Transform.LocalRect.TransformBounds(r.Matrix * System.Numerics.Matrix3x2.CreateTranslation(r.Offset));
            var clip = r.Clipped ? r.Clip : whole;
            if (Covers(box, whole) && Covers(clip, whole))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether a rectangle reaches every pixel centre of the window (which one a split at the veil is taken for, not what makes it exact).</summary>
    private static bool Covers(Rect r, Rect whole) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= whole.XMax - 0.5f && r.YMax >= whole.YMax - 0.5f;

    /// <summary>
    /// Draws <paramref name="region"/> (screen pixels, whole): its part under the topmost opaque
    /// panel that covers most of it as that panel's colour and what is drawn over it, and what is
    /// left around that part from the paper up.
    /// </summary>
    private void DrawRegion(Rect region, Raylib_cs.Color paper) => DrawRegion(region, paper, _records.Count);

    /// <summary>Draws <paramref name="region"/> as <see cref="DrawRegion(Rect, Raylib_cs.Color)"/> does, with the elements before <paramref name="end"/> only.</summary>
    private void DrawRegion(Rect region, Raylib_cs.Color paper, int end)
    {
        var cover = TopCover(region, end, out var solid, out var color);
        if (cover < 0)
        {
            DrawRecords(region, paper, 0, end);
            return;
        }

        DrawRecords(solid, color, cover + 1, end);
        var count = Subtract(region, solid, _uncovered);
        for (var i = 0; i < count; i++)
        {
            DrawRecords(_uncovered[i], paper, 0, end);
        }
    }

    /// <summary>
    /// The index of the topmost opaque panel before <paramref name="end"/> whose solid part covers most of the region, with that
    /// part (whole pixels, within the region) and the colour the panel writes there; -1 when none does.
    /// </summary>
    private int TopCover(Rect region, int end, out Rect solid, out Raylib_cs.Color color)
    {
        var need = CoverShare * region.Width * region.Height;
        for (var i = end - 1; i >= 0; i--)
        {
            var r = _records[i];
            if (!r.Bounds.Overlaps(region) || !CoverPart(r, out var part))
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
    /// The whole pixels an element paints with its own opaque colour, whatever lies below: the
    /// whole pixels inside its one-colour part (<see cref="Record.Solid"/>, worked out as it was
    /// recorded), for a fully opaque panel drawn directly (an atlas picture is placed on whole
    /// pixels, a little off its element's own place, so pictures are left out).
    /// </summary>
    private static bool CoverPart(in Record r, out Rect solid)
    {
        solid = default;
        var part = r.Solid;
        if (part.Width <= 0f || part.Height <= 0f || r.Picture != null || r.Color.a < 1f)
        {
            return false;
        }

        var x0 = MathF.Ceiling(part.X);
        var y0 = MathF.Ceiling(part.Y);
        var x1 = MathF.Floor(part.XMax);
        var y1 = MathF.Floor(part.YMax);
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }

        solid = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>Whether an element is a plain filled rectangle (square or rounded corners), unrotated, drawn directly: no picture, icon, ring or partial fill.</summary>
    private static bool IsPlainPanel(in Record r, out Image image)
    {
        image = (r.Graphic as Image)!;
        return r.Graphic is Image { Ellipse: false } i && r.Picture == null && IsAxisAligned(r.Matrix) &&
               i.Sprite?.Name is not { Length: > 0 } && i.OutlineWidth <= 0f && !(i.Filled && i.FillAmount < 1f);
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
