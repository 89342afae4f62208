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
    }
}
