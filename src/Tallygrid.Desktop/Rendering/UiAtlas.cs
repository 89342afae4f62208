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

    /// <summary>The entry's texture coordinates (the height is negative: render textures are stored upside down).</summary>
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
/// handed out in shelves of similar height and never given back one by one: when the atlas is full
/// it is emptied whole (<see cref="Reset"/>) and what is still on screen is drawn again into it.
/// A solid white texel at the start serves shapes drawn directly, so they share the texture too.
/// Pixels are premultiplied by alpha. Main thread only.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    /// <summary>Transparent pixels kept around every entry, so that filtering never reaches a neighbour.</summary>
    public const int Gap = 2;

    private const int ShelfStep = 8;
    private const int WhiteSize = 4;

    private readonly List<Shelf> _shelves = new();
    private RenderTexture2D _target;
    private int _nextShelfY;
    private bool _needsClear = true;
    private bool _rendering;

    /// <param name="size">Side of the square atlas, in pixels.</param>
    /// <param name="afterGeneration">The last generation of an atlas this one replaces, so that none of its entries passes for one of this atlas.</param>
    public UiAtlas(int size, int afterGeneration = 0)
    {
        Size = size;
        Generation = afterGeneration;
        _target = LoadColorTarget(size, size);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        WhiteUv = new Vector2(WhiteSize / 2f / size, 1f - WhiteSize / 2f / size);
        Reset();
    }

    /// <summary>Side of the square atlas, in pixels.</summary>
    public int Size { get; }

    public uint TextureId => _target.Texture.Id;

    public bool IsValid => _target.Id != 0 && _target.Texture.Id != 0;

    /// <summary>Texture coordinates of the solid white texel.</summary>
    public Vector2 WhiteUv { get; }

    /// <summary>Grows by one each time the atlas is emptied; entries of older generations are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Pixels handed out since the last reset (for reports).</summary>
    public long UsedPixels { get; private set; }

    /// <summary>Empties the atlas: every entry is gone and the texture is cleared before the next rendering.</summary>
    public void Reset()
    {
        Generation++;
        _shelves.Clear();
        _nextShelfY = WhiteSize + Gap;
        UsedPixels = 0;
        _needsClear = true;
    }

    /// <summary>Reserves room for a picture of <paramref name="width"/> x <paramref name="height"/> pixels (gaps added here); false when full.</summary>
    public bool TryAllocate(int width, int height, AtlasEntry entry)
    {
        var w = width + Gap;
        var h = height + Gap;
        if (w > Size || h > Size)
        {
            return false;
        }

        var shelfHeight = (h + ShelfStep - 1) / ShelfStep * ShelfStep;
        Shelf? shelf = null;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height == shelfHeight && s.NextX + w <= Size)
            {
                shelf = s;
                break;
            }
        }

        if (shelf == null && _nextShelfY + shelfHeight <= Size)
        {
            shelf = new Shelf { Y = _nextShelfY, Height = shelfHeight };
            _nextShelfY += shelfHeight;
            _shelves.Add(shelf);
        }

        // With no room for a shelf of its own, a picture goes on the least tall shelf that still
        // has room for it: the atlas is full only when no shelf has.
        if (shelf == null)
        {
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (s.Height >= shelfHeight && s.NextX + w <= Size && (shelf == null || s.Height < shelf.Height))
                {
                    shelf = s;
                }
            }
        }

        if (shelf == null)
        {
            return false;
        }

        entry.X = shelf.NextX;
        entry.Y = shelf.Y;
        entry.Width = width;
        entry.Height = height;
        entry.Generation = Generation;
        var s2 = (float)Size;
        entry.Uv = new Rect(entry.X / s2, 1f - entry.Y / s2, width / s2, -height / s2);
        shelf.NextX += w;
        UsedPixels += (long)w * h;
        return true;
    }

    /// <summary>
    /// Starts drawing into the atlas (flushing what was batched for the screen). Coordinates are
    /// atlas pixels, y down. Blending is premultiplied, onto a cleared texture.
    /// </summary>
    public void BeginRender()
    {
        Raylib.BeginTextureMode(_target);
        _rendering = true;
        if (_needsClear)
        {
            _needsClear = false;
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawRectangle(0, 0, WhiteSize, WhiteSize, Raylib_cs.Color.White);
            return;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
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

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int NextX;
    }
}
