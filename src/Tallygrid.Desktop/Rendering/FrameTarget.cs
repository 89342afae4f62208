using System.Numerics;
using Raylib_cs;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The retained frame: a colour-only render texture of the window's size that keeps the last
/// frame's pixels, so that a frame draws only what changed into it and then puts it on screen
/// whole. Main thread only.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;
    private RenderTexture2D _strip;
    private int _stripSide;

    private FrameTarget(RenderTexture2D target, int width, int height)
    {
        _target = target;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A retained frame of this size, or null when the driver cannot make one.</summary>
    public static FrameTarget? Create(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        var target = UiAtlas.LoadColorTarget(width, height);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            return null;
        }

        // Copied to the screen texel for pixel: nothing to filter.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return new FrameTarget(target, width, height);
    }

    /// <summary>Starts drawing into the frame, in screen pixels (y down).</summary>
    public void Begin() => Raylib.BeginTextureMode(_target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Puts the frame on screen. A framebuffer blit copies it without shading or blending (both
    /// framebuffers keep their rows bottom up, so nothing flips); where GL has none, an opaque quad
    /// of the texture is drawn instead.
    /// </summary>
    public void Present()
    {
        if (!NativeGl.BlitToWindow(_target.Id, Width, Height))
        {
            Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        }
    }

    /// <summary>
    /// Copies this frame's pixels into <paramref name="other"/> (of the same size) exactly, and
    /// leaves the window's framebuffer bound. False where GL has no blit.
    /// </summary>
    public bool CopyTo(FrameTarget other) => NativeGl.Blit(_target.Id, other._target.Id, Width, Height);

    /// <summary>
    /// Copies the pixels of <paramref name="rects"/> (screen pixels, whole, y down; up to 64) into
    /// the same places of <paramref name="other"/> (of the same size) exactly, and leaves the
    /// window's framebuffer bound. False where GL has no blit.
    /// </summary>
    public bool CopyTo(FrameTarget other, IReadOnlyList<Engine.Rect> rects)
    {
        Span<(uint From, uint To, int SourceX, int SourceY, int X, int Y, int Width, int Height)> copies =
            stackalloc (uint, uint, int, int, int, int, int, int)[Math.Min(rects.Count, 64)];
        var n = 0;
        for (var i = 0; i < rects.Count && n < copies.Length; i++)
        {
            var x0 = Math.Max(0, (int)rects[i].X);
            var y0 = Math.Max(0, (int)rects[i].Y);
            var x1 = Math.Min(Width, (int)rects[i].XMax);
            var y1 = Math.Min(Height, (int)rects[i].YMax);
            if (x1 > x0 && y1 > y0)
            {
                // GL's rows go bottom up.
                copies[n++] = (_target.Id, other._target.Id, x0, Height - y1, x0, Height - y1, x1 - x0, y1 - y0);
            }
        }

        return NativeGl.Copy(copies[..n], 0);
    }

    /// <summary>
    /// Most copies one <see cref="Move"/> makes within the frame; a shorter move goes through the
    /// strip (each copy has its fixed cost).
    /// </summary>
    public const int MaxMoveCopies = 8;

    /// <summary>Rows of the strip a short move goes through: a band of the frame's width (276 KB at 540 pixels, 1.3 MB at 2560).</summary>
    public const int StripRows = 128;

    /// <summary>
    /// Moves the pixels of <paramref name="area"/> (screen pixels, whole, y down) by
    /// (<paramref name="dx"/>, <paramref name="dy"/>) within the frame, along one axis: what
    /// lands inside the area is kept, what would come from outside it is left as it was (to be drawn).
    /// A copy between overlapping parts of one framebuffer is undefined, so the area is copied in
    /// bands, the band nearest the move's end first, so that no band reads pixels an earlier one
    /// wrote: bands no longer than the move straight within the frame, or, for a short move, bands of
    /// <see cref="StripRows"/> through a strip texture (there and back), which a second whole frame
    /// would otherwise be needed for. Call between <see cref="Begin"/> and <see cref="End"/>. False,
    /// with nothing moved, where GL has no blit or the strip cannot be made, and for a short move
    /// along x (the strip holds rows).
    /// </summary>
    public bool Move(Engine.Rect area, int dx, int dy)
    {
        if ((dx != 0) == (dy != 0))
        {
            return false;
        }

        var x0 = Math.Max(0, (int)area.X);
        var y0 = Math.Max(0, (int)area.Y);
        var x1 = Math.Min(Width, (int)area.XMax);
        var y1 = Math.Min(Height, (int)area.YMax);
        var along = dy != 0 ? y1 - y0 : x1 - x0;
        var step = Math.Abs(dx + dy);
        var kept = along - step;
        if (x1 <= x0 || y1 <= y0 || kept <= 0)
        {
            return false;
        }

        var direct = (kept + step - 1) / step <= MaxMoveCopies;
        var band = direct ? step : StripRows;
        // The strip is a band of rows: a short move along x is drawn instead.
        if (!direct && (dx != 0 || !EnsureStrip(x1 - x0)))
        {
            return false;
        }

        var bands = (kept + band - 1) / band;
        Span<(uint From, uint To, int SourceX, int SourceY, int X, int Y, int Width, int Height)> copies =
            stackalloc (uint, uint, int, int, int, int, int, int)[direct ? bands : 2 * bands];
        var n = 0;
        for (var k = 0; k < bands; k++)
        {
            // Band k's destination, counted from the end the pixels move towards, in GL's rows
            // (bottom up) from screen rows (y down).
            var length = Math.Min(band, kept - k * band);
            int sx, sy, x, y, w, h;
            if (dy != 0)
            {
                var top = dy > 0 ? y1 - (k * band) - length : y0 + k * band;
                (sx, sy, x, y, w, h) = (x0, Height - (top - dy) - length, x0, Height - top - length, x1 - x0, length);
            }
            else
            {
                var left = dx > 0 ? x1 - (k * band) - length : x0 + k * band;
                (sx, sy, x, y, w, h) = (left - dx, Height - y1, left, Height - y1, length, y1 - y0);
            }

            if (direct)
            {
                copies[n++] = (_target.Id, _target.Id, sx, sy, x, y, w, h);
            }
            else
            {
                copies[n++] = (_target.Id, _strip.Id, sx, sy, 0, 0, w, h);
                copies[n++] = (_strip.Id, _target.Id, 0, 0, x, y, w, h);
            }
        }

        if (!NativeGl.Copy(copies, _target.Id))
        {
            return false;
        }

        MovesThroughStrip += direct ? 0 : 1;
        return true;
    }

    /// <summary>Moves made through the strip so far.</summary>
    public long MovesThroughStrip { get; private set; }

    /// <summary>The strip, at least <paramref name="width"/> pixels wide (made on the first short move, as wide as the frame).</summary>
    private bool EnsureStrip(int width)
    {
        if (_strip.Id != 0 && _stripSide >= width)
        {
            return true;
        }

        if (_strip.Id != 0)
        {
            Raylib.UnloadRenderTexture(_strip);
        }

        _stripSide = Math.Max(width, Width);
        _strip = UiAtlas.LoadColorTarget(_stripSide, StripRows);
        return _strip.Id != 0;
    }

    /// <summary>Pixels that differ between two frames of one size, and where the first one is (top-left origin).</summary>
    public static unsafe long CountDifferences(FrameTarget a, FrameTarget b, out int firstX, out int firstY)
    {
        firstX = -1;
        firstY = -1;
        var pa = (uint*)Rlgl.ReadTexturePixels(a._target.Texture.Id, a.Width, a.Height, PixelFormat.UncompressedR8G8B8A8);
        var pb = (uint*)Rlgl.ReadTexturePixels(b._target.Texture.Id, b.Width, b.Height, PixelFormat.UncompressedR8G8B8A8);
        long differ = 0;
        try
        {
            var count = (long)a.Width * a.Height;
            for (long i = 0; i < count; i++)
            {
                if (pa[i] != pb[i])
                {
                    if (differ++ == 0)
                    {
                        firstX = (int)(i % a.Width);
                        firstY = a.Height - 1 - (int)(i / a.Width);
                    }
                }
            }
        }
        finally
        {
            Raylib.MemFree(pa);
            Raylib.MemFree(pb);
        }

        return differ;
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        if (_strip.Id != 0)
        {
            Raylib.UnloadRenderTexture(_strip);
            _strip = default;
        }
    }
}
