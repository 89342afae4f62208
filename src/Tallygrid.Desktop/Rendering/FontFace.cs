using System.Numerics;
using System.Text;
using Raylib_cs;
using Rect = Tallygrid.Engine.Rect;
using UiColor = Tallygrid.Engine.Color;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// One weight of the typeface, rasterised into a few glyph atlases of different pixel sizes. Text
/// is drawn from the smallest atlas at least about as large as it appears on screen, so a glyph is
/// never shrunk much more than twofold (and mipmaps with trilinear filtering smooth what shrinking
/// remains), which keeps small labels crisp and large digits smooth at any window size.
/// <para>
/// Advances always come from the largest atlas, for measuring and drawing alike, so a laid-out
/// line is exactly as wide as it is drawn whichever atlas draws it. Sizes are line heights in the
/// caller's units: a glyph's metrics scale linearly with the size.
/// </para>
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Code points below this are looked up by index; the rest in a dictionary.</summary>
    private const int DirectRange = 0x250;

    private readonly Atlas[] _atlases;
    private readonly Atlas _master;
    private bool _disposed;

    private FontFace(string name, Atlas[] atlases, bool owned)
    {
        Name = name;
        _atlases = atlases;
        _master = atlases[^1];
        _disposed = !owned;
    }

    public string Name { get; }

    /// <summary>Pixel sizes of the atlases, ascending.</summary>
    public IEnumerable<int> AtlasSizes => _atlases.Select(a => a.BaseSize);

    public int GlyphCount => _master.GlyphCount;

    /// <summary>
    /// Rasterises a font file's glyphs at <paramref name="size"/> pixels and packs them into an atlas
    /// image, premultiplied and with its mipmaps, in memory only: safe on any thread (no GL). Null when the data is not a
    /// font raylib can read. Hand the result to <see cref="Upload"/> on the main thread.
    /// </summary>
    public static Rasterized? Rasterize(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        // Packed by the glyphs' own sizes (not in rows of the line height, which glyphs taller than
        // the line such as '|' would overrun), with room for the mipmaps' spread between them.
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 1);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        // Each glyph's own picture is in the atlas now; only its metrics are read from here on.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // The packer rounds the atlas up to a power of two; the rows below the last glyph go (a
        // texture of any height takes mipmaps here).
        var usedRows = 0f;
        for (var i = 0; i < codepoints.Length; i++)
        {
            usedRows = MathF.Max(usedRows, recs[i].Y + recs[i].Height);
        }

        var rows = Math.Min(image.Height, ((int)MathF.Ceiling(usedRows) + GlyphPadding + 7) / 8 * 8);
        if (rows < image.Height)
        {
            Raylib.ImageCrop(&image, new Rectangle(0, 0, image.Width, rows));
        }

        // Only the coverage is kept, one byte a pixel: the texture reads it as grey and alpha alike
        // (premultiplied white, see Atlas.UploadPending), half the memory of grey and alpha.
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var count = image.Width * image.Height;
            var pairs = (byte*)image.Data;
            var coverage = (byte*)Raylib.MemAlloc((uint)count);
            for (var i = 0; i < count; i++)
            {
                coverage[i] = pairs[2 * i + 1];
            }

            Raylib.MemFree(image.Data);
            image.Data = coverage;
            image.Format = PixelFormat.UncompressedGrayscale;
        }

        // The mipmap chain is made here too, so that uploading is only a copy.
        Raylib.ImageMipmaps(&image);
        return new Rasterized(size, codepoints.Length, (nint)glyphs, (nint)recs, image);
    }

    /// <summary>
    /// Turns rasterised atlases (ascending sizes) into textures with mipmaps; main thread only.
    /// Null when one cannot be uploaded (they are all released then). With
    /// <paramref name="deferLargest"/> the largest atlas is kept as a picture in memory and made a
    /// texture by <see cref="UploadPending"/> later (its metrics serve measuring at once); until
    /// then its text is drawn from the next smaller atlas.
    /// </summary>
    public static FontFace? Upload(string name, IReadOnlyList<Rasterized> sizes, bool deferLargest = false)
    {
        var atlases = new List<Atlas>();
        var failed = false;
        for (var i = 0; i < sizes.Count; i++)
        {
            var r = sizes[i];
            var font = new Font
            {
                BaseSize = r.Size,
                GlyphCount = r.GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = new Texture2D { Width = r.Image.Width, Height = r.Image.Height },
                Recs = (Rectangle*)r.Recs,
                Glyphs = (GlyphInfo*)r.Glyphs,
            };
            var atlas = new Atlas(font, r.Image);
            if (failed || (!(deferLargest && i == sizes.Count - 1 && i > 0) && !atlas.UploadPending()))
            {
                failed = true;
                atlas.Unload();
                continue;
            }

            atlases.Add(atlas);
        }

        if (failed || atlases.Count == 0)
        {
            foreach (var a in atlases)
            {
                a.Unload();
            }

            return null;
        }

        return new FontFace(name, atlases.ToArray(), owned: true);
    }

    /// <summary>
    /// The top-left texel of a square of <see cref="SolidSize"/> texels of full coverage inside
    /// a glyph of a coverage picture (the middle of a bullet, a full stop or a stem), or null
    /// when no glyph has one. Sampled at its middle with coordinates that do not change across a
    /// shape (so from the first level, whatever the filtering), it reads exactly white: the
    /// shape's own colour. Glyphs most likely to hold one are looked at first.
    /// </summary>
    internal static (int X, int Y)? FindSolid(Raylib_cs.Image coverage, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        if (coverage.Data == null || coverage.Format != PixelFormat.UncompressedGrayscale)
        {
            return null;
        }

        var pixels = (byte*)coverage.Data;
        var width = coverage.Width;
        (int X, int Y)? Inside(int glyph)
        {
            var r = recs[glyph];
            int x0 = (int)r.X, y0 = (int)r.Y;
            int x1 = Math.Min(width, (int)(r.X + r.Width)), y1 = Math.Min(coverage.Height, (int)(r.Y + r.Height));
            for (var y = y0; y + SolidSize <= y1; y++)
            {
                for (var x = x0; x + SolidSize <= x1; x++)
                {
                    var solid = true;
                    for (var dy = 0; dy < SolidSize && solid; dy++)
                    {
                        solid = new ReadOnlySpan<byte>(pixels + (y + dy) * width + x, SolidSize).IndexOfAnyExcept((byte)255) < 0;
                    }

                    if (solid)
                    {
                        return (x, y);
                    }
                }
            }

            return null;
        }

        foreach (var c in "\u2022.Il")
        {
            for (var i = 0; i < count; i++)
            {
                if (glyphs[i].Value == c && Inside(i) is { } likely)
                {
                    return likely;
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (Inside(i) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Releases a rasterised atlas that will not be uploaded.</summary>
    public static void Release(Rasterized r)
    {
        Raylib.UnloadImage(r.Image);
        Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.GlyphCount);
        Raylib.MemFree((void*)r.Recs);
    }

    /// <summary>Transparent pixels around each glyph in an atlas: enough that no mipmap level used brings in a neighbour.</summary>
    private const int GlyphPadding = 8;

    /// <summary>Side of the square of full coverage that shapes are drawn from (see <see cref="White"/>).</summary>
    private const int SolidSize = 4;

    /// <summary>Of the padding, the pixels drawn around a glyph's ink, for its smoothed edge.</summary>
    private const int DrawnPadding = 2;

    /// <summary>One size of a typeface rasterised in memory (native glyph data, rectangles and atlas image).</summary>
    internal readonly record struct Rasterized(int Size, int GlyphCount, nint Glyphs, nint Recs, Raylib_cs.Image Image);

    /// <summary>raylib's built-in bitmap font, for when no font file can be read.</summary>
    public static FontFace BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        Premultiply(font.Texture);
        return new FontFace("built-in", [new Atlas(font)], owned: false);
    }

    /// <summary>Makes a texture's grey equal to its alpha (as <see cref="Rasterize"/> does before upload).</summary>

    private static void Premultiply(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null)
            {
                return;
            }

            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 2);
            for (var i = 0; i < pixels.Length; i += 2)
            {
                pixels[i] = (byte)(pixels[i] * pixels[i + 1] / 255);
            }

            Raylib.UpdateTexture(texture, image.Data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The texture of an atlas with a solid patch of ink and the middle of that patch, for shapes
    /// drawn beside the text (texture 0 when no uploaded atlas has one, as raylib's built-in font).
    /// Shapes drawn from a glyph atlas are sampled as text is, so a software GL driver builds one
    /// program for both, not one more for a separate white texture: tens of milliseconds at a start
    /// without the driver's shader cache.
    /// </summary>
    public (uint TextureId, Vector2 Uv) White
    {
        get
        {
            foreach (var atlas in _atlases)
            {
                if (atlas.White is { TextureId: not 0 } white)
                {
                    return white;
                }
            }

            return (0u, default);
        }
    }

    /// <summary>Whether the atlases hold a glyph for the code point (others draw as '?').</summary>
    public bool Has(int codepoint) => _master.Index(codepoint) >= 0;

    /// <summary>Advance of one code point at a line height of <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) => _master.GlyphFor(codepoint).Advance * size / _master.BaseSize;

    /// <summary>Advance width of a line of text at a line height of <paramref name="size"/>.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var sum = 0f;
        while (!text.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(text, out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = new Rune('?');
                used = Math.Max(1, used);
            }

            sum += _master.GlyphFor(rune.Value).Advance;
            text = text[used..];
        }

        return sum * size / _master.BaseSize;
    }

    /// <summary>
    /// Draws a run of text with the top-left of its line at <paramref name="origin"/> (in the
    /// painter's current units) at a line height of <paramref name="size"/>; returns the advance.
    /// </summary>
    public float Draw(Painter painter, string text, Vector2 origin, float size, UiColor color)
    {
        if (text.Length == 0 || color.a <= 0f)
        {
            return 0f;
        }

        var atlas = AtlasFor(size * painter.PixelsPerUnit);
        var boxScale = size / atlas.BaseSize;
        var advanceScale = size / _master.BaseSize;
        painter.BeginTextured(atlas.TextureId, text.Length);
        painter.TexturedColor(color);
        var x = origin.X;
        foreach (var rune in text.EnumerateRunes())
        {
            ref readonly var g = ref atlas.GlyphFor(rune.Value);
            if (g.Visible)
            {
                var b = g.Box;
                painter.TexturedRunQuad(
                    new Rect(x + b.X * boxScale, origin.Y + b.Y * boxScale, b.Width * boxScale, b.Height * boxScale), g.Uv);
            }

            x += _master.GlyphFor(rune.Value).Advance * advanceScale;
        }

        painter.EndTextured();
        return x - origin.X;
    }

    /// <summary>The smallest atlas no more than a little smaller than <paramref name="pixels"/>, else the largest (of those uploaded).</summary>
    private Atlas AtlasFor(float pixels)
    {
        Atlas? largest = null;
        for (var i = 0; i < _atlases.Length; i++)
        {
            var atlas = _atlases[i];
            if (!atlas.IsUploaded)
            {
                continue;
            }

            if (atlas.BaseSize >= pixels * 0.9f)
            {
                return atlas;
            }

            largest = atlas;
        }

        return largest ?? _atlases[0];
    }

    /// <summary>Makes a texture of one atlas kept back by <see cref="Upload"/>; false when none is left. Main thread only.</summary>
    public bool UploadPending()
    {
        foreach (var atlas in _atlases)
        {
            if (atlas.IsPending)
            {
                return atlas.UploadPending();
            }
        }

        return false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var a in _atlases)
        {
            a.Unload();
        }
    }

    /// <summary>A glyph's metrics at its atlas's size: advance, quad relative to the pen (top of the line) and atlas coordinates.</summary>
    private readonly record struct Glyph(float Advance, Rect Box, Rect Uv, bool Visible);

    /// <summary>One rasterised size: the raylib font and its glyph table in managed memory.</summary>
    private sealed class Atlas
    {
        private readonly int[] _direct = new int[DirectRange];
        private readonly Dictionary<int, int> _other = new();
        private readonly Glyph[] _glyphs;
        private readonly int _fallback;
        private Font _font;
        private Raylib_cs.Image _pending;
        private readonly (int X, int Y)? _solid;

        /// <param name="font">The font; its texture gives only the atlas's size while <paramref name="pending"/> is still to be uploaded.</param>
        /// <param name="pending">The atlas picture to upload (see <see cref="UploadPending"/>); this atlas owns it.</param>
        public Atlas(Font font, Raylib_cs.Image pending = default)
        {
            _font = font;
            _pending = pending;
            _solid = FindSolid(pending, font.Glyphs, font.Recs, font.GlyphCount);
            BaseSize = font.BaseSize;
            TextureId = font.Texture.Id;
            var texW = (float)font.Texture.Width;
            var texH = (float)font.Texture.Height;
            var pad = Math.Min(font.GlyphPadding, DrawnPadding);
            Array.Fill(_direct, -1);
            _glyphs = new Glyph[font.GlyphCount];
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var info = font.Glyphs[i];
                var rec = font.Recs[i];
                _glyphs[i] = new Glyph(
                    info.AdvanceX > 0 ? info.AdvanceX : rec.Width,
                    new Rect(info.OffsetX - pad, info.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                    new Rect((rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.Width + 2 * pad) / texW, (rec.Height + 2 * pad) / texH),
                    rec.Width > 0 && rec.Height > 0);
                if (info.Value is >= 0 and < DirectRange)
                {
                    _direct[info.Value] = i;
                }
                else
                {
                    _other[info.Value] = i;
                }
            }

            _fallback = Index('?');
            if (_fallback < 0)
            {
                _fallback = 0;
            }
        }

        public int BaseSize { get; }

        public uint TextureId { get; private set; }

        /// <summary>The texture and the middle of its solid patch (see <see cref="FontFace.FindSolid"/>), or texture 0 without either.</summary>
        public (uint TextureId, Vector2 Uv) White =>
            _solid is { } at && IsUploaded
                ? (TextureId, new Vector2((at.X + SolidSize / 2f) / _font.Texture.Width, (at.Y + SolidSize / 2f) / _font.Texture.Height))
                : (0u, default);

        /// <summary>Whether the atlas has its texture (it can be drawn from).</summary>
        public bool IsUploaded => TextureId != 0;

        /// <summary>Whether the atlas's picture waits for its upload.</summary>
        public bool IsPending => _pending.Data != null;

        /// <summary>Makes the texture (with mipmaps, trilinear) of the pending picture and frees the picture; false when that fails.</summary>
        public bool UploadPending()
        {
            if (_pending.Data == null)
            {
                return false;
            }

            // A coverage picture goes up into storage made whole at once (see NativeGl.LoadCoverageTexture);
            // where GL has none, through raylib, level by level.
            var texture = RendererTestSwitches.GlyphsLevelByLevel ? default : NativeGl.LoadCoverageTexture(_pending);
            var madeWhole = texture.Id != 0; // then it reads its coverage as alpha already
            if (!madeWhole)
            {
                texture = Raylib.LoadTextureFromImage(_pending);
            }

            if (texture.Id != 0 && _pending.Format == PixelFormat.UncompressedGrayscale && !madeWhole && !NativeGl.ReadRedAsAlpha(texture.Id))
            {
                // No swizzle here: the coverage goes up as grey and alpha pairs instead.
                Raylib.UnloadTexture(texture);
                var pairs = AsGreyAlpha(_pending);
                texture = Raylib.LoadTextureFromImage(pairs);
                Raylib.UnloadImage(pairs);
            }

            Raylib.UnloadImage(_pending);
            _pending = default;
            if (texture.Id == 0)
            {
                return false;
            }

            if (texture.Mipmaps <= 1)
            {
                Raylib.GenTextureMipmaps(ref texture);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            _font.Texture = texture;
            TextureId = texture.Id;
            return true;
        }

        public int GlyphCount => _glyphs.Length;

        public ref readonly Glyph GlyphFor(int codepoint)
        {
            var i = Index(codepoint);
            return ref _glyphs[i >= 0 ? i : _fallback];
        }

        public int Index(int codepoint)
        {
            if (codepoint is >= 0 and < DirectRange)
            {
                return _direct[codepoint];
            }

            return _other.TryGetValue(codepoint, out var i) ? i : -1;
        }

        /// <summary>A coverage picture (with its mipmaps) as grey and alpha pairs, both the coverage.</summary>
        private static Raylib_cs.Image AsGreyAlpha(Raylib_cs.Image coverage)
        {
            var bytes = Raylib.GetPixelDataSize(coverage.Width, coverage.Height, coverage.Format);
            for (int level = 1, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                bytes += Raylib.GetPixelDataSize(w, h, coverage.Format);
            }

            var source = (byte*)coverage.Data;
            var pairs = (byte*)Raylib.MemAlloc((uint)(2 * bytes));
            for (var i = 0; i < bytes; i++)
            {
                pairs[2 * i] = source[i];
                pairs[2 * i + 1] = source[i];
            }

            return coverage with { Data = pairs, Format = PixelFormat.UncompressedGrayAlpha };
        }

        public void Unload()
        {
            if (_pending.Data != null)
            {
                Raylib.UnloadImage(_pending);
                _pending = default;
            }

            if (_font.Glyphs != null)
            {
                // The glyph table and rectangles are raylib's; a texture id of 0 (never uploaded) is ignored.
                Raylib.UnloadFont(_font);
                _font = default;
            }
        }
    }
}
