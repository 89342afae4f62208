using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The GL calls raylib does not offer (or binds without their arguments): the swizzle that makes a
/// one-channel texture read its channel as alpha too, a mipmapped texture made in storage of its
/// final size, and the framebuffer blit. They go through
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
    private const int TextureSwizzleRgba = 0x8E46;
    private const int R8 = 0x8229;
    private const int UnsignedByte = 0x1401;
    private const int UnpackAlignment = 0x0CF5;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int Repeat = 0x2901;

    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> _blitFramebuffer;
    private static bool _blitLooked;

    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<int, uint*, void> _deleteTextures;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint, int, int*, void> _texParameteriv;
    private static delegate* unmanaged<uint, int, int, void> _texParameteri;
    private static delegate* unmanaged<uint, int, void> _pixelStorei;
    private static delegate* unmanaged<uint> _getError;
    private static bool _storageLooked;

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
    /// Makes a texture of a one-channel coverage picture with its mipmap chain (as
    /// raylib's ImageMipmaps lays it out), sampling as (r, r, r, r) like a texture given
    /// <see cref="ReadRedAsAlpha"/>. Its storage is made once at its final size, all levels at
    /// once, and the levels are copied into it: uploaded level by level as raylib does, the
    /// software GL driver keeps a picture of the first level beside the whole chain, half as much
    /// memory again. Filtering is left to the caller. Default (id 0), with nothing made, when the
    /// GL in use has no such storage (before 4.2 without its extension) or the picture is not one
    /// channel.
    /// </summary>
    public static Texture2D LoadCoverageTexture(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayscale || image.Data == null || image.Width <= 0 || image.Height <= 0 ||
            image.Mipmaps < 1 || !FindStorage())
        {
            return default;
        }

        uint id = 0;
        _genTextures(1, &id);
        if (id == 0)
        {
            return default;
        }

        while (_getError() != 0)
        {
            // Errors of earlier calls are not this texture's.
        }

        _bindTexture(Texture2D, id);
        _texStorage2D(Texture2D, image.Mipmaps, R8, image.Width, image.Height);
        if (_getError() != 0)
        {
            _bindTexture(Texture2D, 0);
            _deleteTextures(1, &id);
            return default;
        }

        _pixelStorei(UnpackAlignment, 1);
        var level = (byte*)image.Data;
        for (int i = 0, w = image.Width, h = image.Height; i < image.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            _texSubImage2D(Texture2D, i, 0, 0, w, h, Red, UnsignedByte, level);
            level += w * h;
        }

        var swizzle = stackalloc int[] { Red, Red, Red, Red };
        _texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        _texParameteri(Texture2D, TextureWrapS, Repeat);
        _texParameteri(Texture2D, TextureWrapT, Repeat);
        _bindTexture(Texture2D, 0);
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
    }

    private static bool FindStorage()
    {
        if (!_storageLooked)
        {
            _storageLooked = true;
            if (Rlgl.GetVersion() >= GlVersion.OpenGl33 &&
                NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
            {
                nint Slot(string name) => NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
                _genTextures = (delegate* unmanaged<int, uint*, void>)Slot("glad_glGenTextures");
                _deleteTextures = (delegate* unmanaged<int, uint*, void>)Slot("glad_glDeleteTextures");
                _bindTexture = (delegate* unmanaged<uint, uint, void>)Slot("glad_glBindTexture");
                _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Slot("glad_glTexStorage2D");
                _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Slot("glad_glTexSubImage2D");
                _texParameteriv = (delegate* unmanaged<uint, int, int*, void>)Slot("glad_glTexParameteriv");
                _texParameteri = (delegate* unmanaged<uint, int, int, void>)Slot("glad_glTexParameteri");
                _pixelStorei = (delegate* unmanaged<uint, int, void>)Slot("glad_glPixelStorei");
                _getError = (delegate* unmanaged<uint>)Slot("glad_glGetError");
            }
        }

        return _genTextures != null && _deleteTextures != null && _bindTexture != null && _texStorage2D != null &&
               _texSubImage2D != null && _texParameteriv != null && _texParameteri != null && _pixelStorei != null && _getError != null;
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
