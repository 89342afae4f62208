using System.Numerics;
using Raylib_cs;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Rendering;

/// <summary>A rectangle of atlas pixels given to one cached picture.</summary>
internal sealed class AtlasEntry
{
    /// <summary>Top-left corner and size in atlas pixels, margins included.</summary>
    public int X, Y, Width, Height;

    /// <summary>Where the entry's top-left corner goes on screen, from the element's (snapped) top-left corner, in pixels.</summary>
    public Vector2 Offset;

    /// <summary>The entry's texture coordinates, set when its picture is drawn (see <see cref="UiAtlas.UvOf"/>).</summary>
    public Rect Uv;

    /// <summary>The atlas generation the entry was made in; an entry of an older one is gone.</summary>
    public int Generation;

    /// <summary>Whether the picture has been drawn into the atlas (it is drawn after the frame that asked for it).</summary>
    public bool Ready;

    /// <summary>
    /// The part of the entry that holds ink, in pixels from its top-left corner (null: all of it);
    /// the rest is transparent, so drawing only this part gives the same pixels.
    /// </summary>
    public Rect? Ink;
}

/// <summary>
/// One render texture holding pictures of UI elements drawn once at their exact pixel size (a
/// tile, a ring, an icon, a label), white where they take the element's tint, so that each frame
/// draws every unchanged element as a single quad from one texture in one draw call. Space is
/// handed out by an <see cref="AtlasSpace"/> and never given back one by one: when the atlas is
/// full it is emptied whole (<see cref="Reset"/>) and what is still on screen is drawn again into it.
/// A solid white texel at the start serves shapes drawn directly, so they share the texture too.
/// Pixels are premultiplied by alpha. Main thread only.
/// <para>
/// The texture is as wide as the atlas but only as tall as its pictures need: it starts with a
/// band of rows and is made as tall as the first pictures need (with some rows to spare) before
/// they are drawn into it. When later pictures reach past its bottom it takes its full height
/// (<see cref="MaxRows"/>), once: a taller texture is made after the shorter one is let go, never
/// beside it (the software renderer's memory peak would hold both), so the atlas is emptied for
/// that (<see cref="Overflows"/> asks for it), like a full atlas, and its pictures drawn again.
/// </para>
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    /// <summary>Transparent pixels kept around every entry, so that filtering never reaches a neighbour.</summary>
    public const int Gap = 2;

    private const int WhiteSize = 4;

    private readonly AtlasSpace _space;
    private readonly int _rowStep;
    private RenderTexture2D _target;
    private int _rowsWanted;
    private bool _needsClear = true;
    private bool _rendering;

    /// <param name="size">Width of the atlas, in pixels: a picture may be up to this wide, and up to a quarter of it tall.</param>
    /// <param name="maxRows">Most rows the texture may grow to (at most <paramref name="size"/>).</param>
    /// <param name="afterGeneration">The last generation of an atlas this one replaces, so that none of its entries passes for one of this atlas.</param>
    public UiAtlas(int size, int maxRows, int afterGeneration = 0)
    {
        Size = size;
        MaxRows = Math.Clamp(maxRows, WhiteSize + Gap, size);
        _rowStep = RowStep(size);
        Generation = afterGeneration + 1;
        _space = new AtlasSpace(size, MaxRows, WhiteSize + Gap, WhiteSize + Gap);
        _rowsWanted = RowsFor(0);
        _target = LoadColorTarget(size, _rowsWanted);
        Rows = _target.Texture.Height;
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Width of the atlas, in pixels.</summary>
    public int Size { get; }

    /// <summary>Most rows the texture may have.</summary>
    public int MaxRows { get; }

    /// <summary>Rows of the texture now.</summary>
    public int Rows { get; private set; }

    public uint TextureId => _target.Texture.Id;

    public bool IsValid => _target.Id != 0 && _target.Texture.Id != 0;

    /// <summary>Texture coordinates of the solid white texel.</summary>
    public Vector2 WhiteUv => new(WhiteSize / 2f / Size, 1f - WhiteSize / 2f / Math.Max(1, Rows));

    /// <summary>Grows by one each time the atlas is emptied; entries of older generations are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Pixels handed out since the last reset (for reports).</summary>
    public long UsedPixels { get; private set; }

    /// <summary>Rows from the top that pictures have reached since the last reset.</summary>
    public int UsedRows => _space.UsedRows;

    /// <summary>Whether pictures have been drawn into the texture since the last reset.</summary>
    public bool HoldsPictures { get; private set; }

    /// <summary>
    /// Whether pictures handed out reach past the texture's rows while it holds pictures already:
    /// the atlas must then be emptied (<see cref="Reset"/>) to grow, as a taller texture is only
    /// made in place of this one.
    /// </summary>
    public bool Overflows => HoldsPictures && _space.UsedRows > Rows;

    /// <summary>Rows a texture is made taller by at a time.</summary>
    internal static int RowStep(int size) => Math.Max(64, size / 16);

    /// <summary>
    /// Empties the atlas: every entry is gone, and the texture is cleared before the next rendering.
    /// A texture whose pictures had reached past it takes its full height then.
    /// </summary>
    public void Reset()
    {
        if (_space.UsedRows > Rows)
        {
            _rowsWanted = MaxRows;
        }

        Generation++;
        _space.Clear();
        UsedPixels = 0;
        HoldsPictures = false;
        _needsClear = true;
    }

    /// <summary>Reserves room for a picture of <paramref name="width"/> x <paramref name="height"/> pixels (gaps added here); false when full.</summary>
    /// <remarks>The room may lie below the texture's rows: the texture is made taller before pictures are drawn into it (see <see cref="BeginRender"/>).</remarks>
    public bool TryAllocate(int width, int height, AtlasEntry entry)
    {
        var w = width + Gap;
        var h = height + Gap;
        if (!_space.TryPlace(w, h, out var x, out var y))
        {
            return false;
        }

        entry.X = x;
        entry.Y = y;
        entry.Width = width;
        entry.Height = height;
        entry.Generation = Generation;
        UsedPixels += (long)w * h;
        return true;
    }

    /// <summary>An entry's texture coordinates in the texture as it is now (the height is negative: render textures are stored upside down).</summary>
    public Rect UvOf(AtlasEntry entry)
    {
        var w = (float)Size;
        var h = (float)Rows;
        return new Rect(entry.X / w, 1f - entry.Y / h, entry.Width / w, -entry.Height / h);
    }

    /// <summary>
    /// Starts drawing pictures into the atlas (flushing what was batched for the screen).
    /// Coordinates are atlas pixels, y down. Blending is premultiplied, onto a cleared texture.
    /// False, with nothing begun, when the texture is gone (a taller one could not be made).
    /// </summary>
    public bool BeginRender()
    {
        if (!Prepare())
        {
            return false;
        }

        HoldsPictures = true;
        Raylib.BeginTextureMode(_target);
        _rendering = true;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        return true;
    }

    /// <summary>
    /// Makes the texture tall enough for the pictures handed out (when it holds none yet) and
    /// clears it, with its white texel, when it was made or emptied. False when it is gone.
    /// </summary>
    public bool Prepare()
    {
        var rows = Math.Max(_rowsWanted, RowsFor(_space.UsedRows));
        if (rows > Rows && !HoldsPictures)
        {
            Grow(rows);
        }

        if (!IsValid)
        {
            return false;
        }

        if (_needsClear)
        {
            _needsClear = false;
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawRectangle(0, 0, WhiteSize, WhiteSize, Raylib_cs.Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        return true;
    }

    /// <summary>Rows for pictures down to row <paramref name="used"/>, in whole steps, with at least half a step free below them.</summary>
    private int RowsFor(int used) => Math.Min(MaxRows, (Math.Max(used, WhiteSize + Gap) + _rowStep / 2 + _rowStep - 1) / _rowStep * _rowStep);

    /// <summary>Lets the texture go, then makes one of <paramref name="rows"/> rows (or, failing that, of its old rows).</summary>
    private void Grow(int rows)
    {
        var old = Rows;
        Rlgl.DrawRenderBatchActive();
        Dispose();
        _target = LoadColorTarget(Size, rows);
        if (!IsValid)
        {
            _target = LoadColorTarget(Size, old);
        }

        Rows = IsValid ? _target.Texture.Height : 0;
        _rowsWanted = Math.Max(_rowsWanted, Rows);
        if (IsValid)
        {
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        _needsClear = true;
    }

    public void EndRender()
    {
        if (!_rendering)
        {
            return;
        }

        _rendering = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A render texture with a colour texture only: the atlas and the retained frame are drawn
    /// flat, in order, so the depth buffer raylib's LoadRenderTexture adds (as large again as the
    /// colour, and cleared with it) would be memory for nothing. Default (invalid) when it cannot be made.
    /// </summary>
    internal static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return default;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }

        return target;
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
