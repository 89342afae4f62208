using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The GL calls raylib does not offer (or binds without their arguments): the swizzle that makes a
/// one-channel texture read its channel as alpha too, and the framebuffer blit. They go through
/// the GL entry points raylib itself loaded (its glad pointers, exported by the native library),
/// on the main thread with raylib's context current.
/// </summary>
internal static unsafe class NativeGl
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleA = 0x8E45;
    private const int Red = 0x1903;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> _blitFramebuffer;
    private static bool _blitLooked;

    /// <summary>
    /// Makes a one-channel (grayscale) texture sample as (r, r, r, r): a coverage mask drawn as
    /// premultiplied white. raylib gives such a texture (r, r, r, 1). False, with nothing changed,
    /// when the GL in use has no swizzle (before 3.3) or the entry points cannot be found.
    /// </summary>
    public static bool ReadRedAsAlpha(uint texture)
    {
        if (texture == 0 || Rlgl.GetVersion() < GlVersion.OpenGl33 ||
            !NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, "glad_glBindTexture", out var bindSlot) ||
            !NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var parameterSlot))
        {
            return false;
        }

        var bind = (delegate* unmanaged<uint, uint, void>)*(nint*)bindSlot;
        var parameter = (delegate* unmanaged<uint, int, int, void>)*(nint*)parameterSlot;
        if (bind == null || parameter == null)
        {
            return false;
        }

        bind(Texture2D, texture);
        parameter(Texture2D, TextureSwizzleA, Red);
        bind(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// Copies the colour of framebuffer <paramref name="source"/> to the window's framebuffer, pixel
    /// for pixel, without shading or blending. False, with nothing done, where GL has no blit (before 3.0).
    /// </summary>
    public static bool BlitToWindow(uint source, int width, int height) => Blit(source, 0, width, height);

    /// <summary>
    /// Copies the colour of framebuffer <paramref name="source"/> to framebuffer <paramref name="destination"/>
    /// (0: the window's), pixel for pixel, without shading or blending; both end unbound. False, with
    /// nothing done, where GL has no blit (before 3.0).
    /// </summary>
    public static bool Blit(uint source, uint destination, int width, int height)
    {
        if (!FindBlit())
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, source);
        _bindFramebuffer(DrawFramebuffer, destination);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, 0);
        _bindFramebuffer(DrawFramebuffer, 0);
        return true;
    }

    /// <summary>
    /// Copies rectangles of colour between framebuffers, pixel for pixel, in the order given: each
    /// (sourceX, sourceY, width, height) of framebuffer From to (x, y) of framebuffer To, in GL's
    /// pixel rows (bottom up). A copy within one framebuffer must not overlap itself (such a blit is
    /// undefined); later copies may read what earlier ones wrote. The scissor is switched off for
    /// it, as it cuts blits too. <paramref name="bound"/> is bound again afterwards. False, with
    /// nothing done, where GL has no blit.
    /// </summary>
    public static bool Copy(ReadOnlySpan<(uint From, uint To, int SourceX, int SourceY, int X, int Y, int Width, int Height)> copies, uint bound)
    {
        if (!FindBlit())
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        foreach (var c in copies)
        {
            _bindFramebuffer(ReadFramebuffer, c.From);
            _bindFramebuffer(DrawFramebuffer, c.To);
            _blitFramebuffer(c.SourceX, c.SourceY, c.SourceX + c.Width, c.SourceY + c.Height,
                c.X, c.Y, c.X + c.Width, c.Y + c.Height, ColorBufferBit, Nearest);
        }

        _bindFramebuffer(Framebuffer, bound);
        return true;
    }

    private static bool FindBlit()
    {
        if (!_blitLooked)
        {
            _blitLooked = true;
            if (Rlgl.GetVersion() >= GlVersion.OpenGl33 &&
                NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) &&
                NativeLibrary.TryGetExport(library, "glad_glBindFramebuffer", out var bindSlot) &&
                NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var blitSlot))
            {
                _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)*(nint*)bindSlot;
                _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)*(nint*)blitSlot;
            }
        }

        return _bindFramebuffer != null && _blitFramebuffer != null;
    }
}
