using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;
using Rect = Tallygrid.Engine.Rect;
using UiColor = Tallygrid.Engine.Color;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// Draws the runtime's UI: every active top-level canvas in drawing order, each tree depth first
/// (an object's graphic, then its particles, then its children in order, so later children are on
/// top). Inactive objects and disabled components are skipped; a subtree whose canvas groups
/// multiply to zero opacity is skipped whole. Masks clip their descendants with the scissor
/// rectangle (nested masks intersect). Shapes, icons and text are placed through their object's
/// full transform, so scale and rotation apply to all of them.
/// <para>
/// Every unrotated element is looked up in the <see cref="UiAtlas"/> by what it looks like at its
/// pixel size (not by its colour, which tints it) and, when its picture is there, drawn as one
/// quad from it, snapped to whole pixels. A missing picture is drawn directly this frame, by the
/// <see cref="Painter"/>'s tessellation, and drawn into the atlas after the frame, for the next.
/// Elements whose look changed in the last few frames (a popup scaling in, a bar filling) are not
/// cached but drawn directly, as are rotated ones. Everything, the atlas included, is
/// premultiplied by alpha.
/// </para>
/// <para>
/// A frame is drawn in two steps. The walk makes the frame's display list: every element that
/// shows, with its colour, transform, picture, clip and the screen pixels it may touch, and a
/// digest of its look. The list is then compared with the last presented frame's
/// (<see cref="DamageRegion"/>), and only the damaged rectangles are drawn again, each cleared
/// to the paper and scissored, into a retained frame (<see cref="FrameTarget"/>) that is then put
/// on screen whole. The back buffer cannot be kept from frame to frame (after a swap its contents
/// are undefined), so the retained frame is a render texture of the window's size with no depth
/// buffer; the copy to the screen is one textured quad. A resize, a new look, an emptied atlas, new
/// glyph atlases or a shake redraw the whole window. Without a retained frame (the texture could not
/// be made) every frame is drawn whole onto the screen, as the damage never decides pixels: a
/// damaged redraw is pixel for pixel the whole redraw of the same frame. What an opaque panel
/// hides is not drawn (UiRenderer.Layers.cs).
/// </para>
/// <para>
/// Elements that cannot show (clipped away whole, or wholly under a later opaque full-screen panel)
/// are left out of the display list. A scrolled view's content is drawn at a whole-pixel place, and
/// its pictures are compared leaving their place out: when the content moved by whole pixels, the
/// retained frame's pixels of the view are moved (<see cref="FrameTarget.Move"/>) and only the
/// strip the move uncovers and what did not simply move along are drawn again.
/// </para>
/// The walk allocates nothing in steady state; text layouts are cached by the labels. Call
/// <see cref="Draw"/> between BeginDrawing and EndDrawing, on the main thread.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    private const int MaxClipDepth = 32;

    /// <summary>Frames an element's look must stay the same before it is drawn from the atlas.</summary>
    private const int StableFrames = 3;

    /// <summary>Most pictures drawn into the atlas in one frame; the rest are drawn directly that frame.</summary>
    private const int MaxRendersPerFrame = 512;

    /// <summary>Transparent pixels around a cached shape for its smoothed edge.</summary>
    private const int Margin = 2;

    /// <summary>Frames after emptying a full atlas before it may be emptied again.</summary>
    private const int ResetCooldownFrames = 60;

    private readonly FontSet _fonts;
    private readonly Painter _painter = new();
    private readonly IconPainter _icons;
    private readonly List<Canvas> _canvases = new();
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<Graphic, Slot> _slots = new();
    private readonly Dictionary<ShapeKey, AtlasEntry> _shapeEntries = new();
    private readonly Dictionary<TextKey, AtlasEntry> _textEntries = new();
    private readonly List<Pending> _pending = new();
    private readonly ILog? _log;
    private UiAtlas? _atlas;
    private bool _atlasFull;

    // Whether frames are asked for until the pictures of the start or of an emptied atlas (in that frame) are in.
    private bool _settle = true;
    private long _settleFrom;
    private long _frame;
    private long _lastReset = long.MinValue / 2;
    private int _clipDepth;
    private Vector2 _offset;
    private Matrix3x2 _offsetMatrix = Matrix3x2.Identity;
    private int _screenWidth;
    private int _screenHeight;

    // The display list of this frame (each record with its element as the damage sees it), and the
    // pieces the damage comparison takes of this frame and of the last presented one.
    private readonly List<Record> _records = new();
    private readonly List<DrawnElement> _drawn = new();
    private List<DrawnElement> _pieces = new();
    private List<DrawnElement> _piecesBefore = new();
    private readonly DamageRegion _damage = new(FrameRects);
    private bool[] _hidden = new bool[64];
    private bool[] _opaque = new bool[64];

    // The opaque panels that hid elements in the last frame, and how many of them this frame's walk
    // has passed: elements drawn before one and under it get no atlas picture (a screen covered by
    // another would otherwise fill the atlas with what never shows).
    private readonly List<(object Element, Rect Solid)> _covers = new();
    private int _coversPassed;
    private readonly Rect[] _walkClips = new Rect[MaxClipDepth];
    private int _walkDepth;
    private FrameTarget? _target;
    private FrameTarget? _checkTarget;
    private bool _targetFailed;
    private bool _redrawAll = true;
    private Vector2 _lastOffset;
    private long _checkedFrames;
    private long _fromAtlasTotal;
    private long _differingFrames;
    private long _layerFramesChecked;
    private long _layerFramesDiffering;
    private long _partFramesChecked;
    private long _partFramesDiffering;

    /// <summary>Set while the damage check draws its plain whole frame: no shortcut that only saves work.</summary>
    private bool _plain;
    private long _stripMoves;

    // The scrolled view of this frame (the first one the walk meets) and of the last presented
    // frame: its clip, its depth among the walk's clips and its content's place on screen.
    private ScrollRect? _scroll;
    private Rect _scrollClip;
    private int _scrollDepth;
    private Matrix3x2 _scrollPlace;
    private bool _inScroll;
    private ScrollRect? _scrollBefore;
    private Rect _scrollClipBefore;
    private Matrix3x2 _scrollPlaceBefore;

    public UiRenderer(FontSet fonts, ILog? log = null)
    {
        _fonts = fonts;
        _log = log;
        _icons = new IconPainter(_painter);
    }

    public FontSet Fonts => _fonts;

    public IconPainter Icons => _icons;

    public Painter Painter => _painter;

    /// <summary>Whether unchanged elements are drawn from the atlas (on by default; off draws every element directly).</summary>
    public bool UseAtlas { get; set; } = true;

    /// <summary>Graphics drawn by the last <see cref="Draw"/> (images, labels and particle bursts).</summary>
    public int ElementsDrawn { get; private set; }

    /// <summary>Of <see cref="ElementsDrawn"/>, those drawn as one quad from the atlas.</summary>
    public int ElementsFromAtlas { get; private set; }

    /// <summary>Pictures drawn into the atlas after the last <see cref="Draw"/>.</summary>
    public int AtlasRenders { get; private set; }

    /// <summary>Times the atlas was emptied because it was full.</summary>
    public int AtlasResets { get; private set; }

    /// <summary>Times the atlas was emptied to make its texture taller.</summary>
    public int AtlasGrowths { get; private set; }

    /// <summary>Whether frames are drawn into a retained frame, damaged rectangles only (on by default).</summary>
    public bool UseDamage { get; set; } = true;

    /// <summary>
    /// Check mode for tests: every damaged frame is drawn whole as well, into a second texture, and
    /// the two are compared pixel for pixel; a difference is logged.
    /// </summary>
    public bool CheckDamage { get; set; }

    /// <summary>
    /// Whether shapes not drawn from the UI atlas (all of them in the first frame, and those drawn
    /// into the atlas) sample a solid patch of a glyph atlas (on by default; see
    /// <see cref="FontFace.White"/>) rather than raylib's white texture. Either gives the same pixels.
    /// </summary>
    public bool ShapesFromGlyphs { get; set; } = true;

    /// <summary>
    /// Makes the GL driver build the program the first frame draws with (the painter's blending,
    /// a glyph atlas sampled as text is) by drawing one transparent pixel with it, which leaves the
    /// picture as it was. A software driver builds it at its first use, tens of milliseconds when
    /// its shader cache is empty: called while the game is still being built, that time is spent
    /// waiting anyway. Main thread, with the window open.
    /// </summary>
    public void PrepareDriver()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var (shapes, white) = DirectWhite;
        _painter.SetShapeTexture(shapes, white);
        _painter.FillPixels(new Rect(0, 0, 1, 1), default);
        _painter.Close();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <summary>The texture and texel shapes drawn directly take their white from, outside the UI atlas.</summary>
    private (uint TextureId, Vector2 Uv) DirectWhite => ShapesFromGlyphs ? _fonts.White : (0u, default);

    /// <summary>Fault for the check's own test: one damaged rectangle of every partial frame is left undrawn.</summary>
    public bool DropDamage { get; set; }

    /// <summary>The damage of the last <see cref="Draw"/>.</summary>
    public DamageRegion Damage => _damage;

    /// <summary>Pixels drawn again by the last <see cref="Draw"/> (the whole window, or the damaged rectangles).</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>Frames that moved a scrolled view's pixels instead of drawing them again.</summary>
    public long FramesMoved { get; private set; }

    /// <summary>Asks for the next frame to be drawn whole (glyphs came, or the window was uncovered by a new look).</summary>
    public void RedrawAll() => _redrawAll = true;

    /// <summary>
    /// Draws every canvas of <paramref name="runtime"/> on <paramref name="paper"/>, shifted on
    /// screen by <paramref name="offset"/> pixels (the screen shake), and puts the frame on screen.
    /// The screen size bounds the clipping rectangles. A frame whose picture is the one last
    /// presented (nothing in it changed) is neither drawn nor put on screen unless
    /// <paramref name="present"/> asks for it (the window's own picture may have been damaged, or
    /// the screen is read); returns whether the frame was put on screen, and when it was not, the
    /// caller leaves the window's buffers as they are (no swap).
    /// </summary>
    public bool Draw(Runtime runtime, Raylib_cs.Color paper, Vector2 offset = default, bool present = true)
    {
        _frame++;
        _overLayer = false;
        _partOverLayer = false;
        _offset = offset;
        _offsetMatrix = Matrix3x2.CreateTranslation(offset);
        var resized = _screenWidth != runtime.Screen.Width || _screenHeight != runtime.Screen.Height;
        _screenWidth = runtime.Screen.Width;
        _screenHeight = runtime.Screen.Height;
        _clipDepth = 0;
        ElementsDrawn = 0;
        ElementsFromAtlas = 0;
        AtlasRenders = 0;
        Canvas.GetCanvasesInDrawOrder(runtime, _canvases);

        // The very first picture is wanted on screen soonest: it is drawn directly, and the atlas
        // comes with the second frame (making it, a render texture cleared, costs a software
        // driver about a third of that first picture).
        if (_frame > 1)
        {
            EnsureAtlas();
        }

        _records.Clear();
        _drawn.Clear();
        _walkDepth = 0;
        _scroll = null;
        _inScroll = false;
        _coversPassed = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            Walk(_canvases[i].GameObject, 1f);
        }

        DropHidden();

        var whole = new Rect(0, 0, _screenWidth, _screenHeight);
        var full = _redrawAll || resized || offset != _lastOffset;
        _redrawAll = false;
        _lastOffset = offset;
        var target = UseDamage ? Target(ref _target, ref full) : null;
        var presented = true;
        if (target != null)
        {
            BuildPieces(_pieces, _records.Count);
            _damage.Compare(_piecesBefore, _pieces, _screenWidth, _screenHeight, full, ScrolledSinceLastFrame());
        }

        if (target != null && !present && !_damage.Full && _damage.Moved == null && _damage.Rects.Count == 0)
        {
            // The window shows this very picture already.
            presented = false;
            PixelsDrawn = 0;
            (_pieces, _piecesBefore) = (_piecesBefore, _pieces);
            KeepOrFreeLayer();
            KeepScroll();
        }
        else if (target == null)
        {
            // Straight onto the screen, whole.
            PixelsDrawn = (long)_screenWidth * _screenHeight;
            DrawRegion(whole, paper);
        }
        else
        {
            if (DropDamage && !_damage.Full)
            {
                _damage.DropFirst();
            }

            target.Begin();
            var moved = _damage.Moved is { } move && target.Move(move.Area, move.Dx, move.Dy);
            if (_damage.Full || (_damage.Moved != null && !moved))
            {
                PixelsDrawn = (long)_screenWidth * _screenHeight;
                DrawWhole(target, whole, paper, full);
            }
            else
            {
                if (moved)
                {
                    FramesMoved++;
                }

                PixelsDrawn = 0;
                var rects = _damage.Rects;
                for (var i = 0; i < rects.Count; i++)
                {
                    PixelsDrawn += (long)rects[i].Width * (long)rects[i].Height;
                }

                // A moved view's pixels are in the frame, not in the layer.
                if (moved || rects.Count == 0 || !DrawPartOverLayer(target, rects, whole, paper))
                {
                    for (var i = 0; i < rects.Count; i++)
                    {
                        DrawRegion(rects[i], paper);
                    }
                }
            }

            target.End();
            if (CheckDamage)
            {
                _fromAtlasTotal += ElementsFromAtlas;
                CompareWithWholeRedraw(target, paper, whole);
            }

            target.Present();
            (_pieces, _piecesBefore) = (_piecesBefore, _pieces);
            KeepOrFreeLayer();
            KeepScroll();
        }

        // The pictures missing this frame go into the atlas for the next; a full atlas is emptied
        // instead (now and then, not every frame), and what is on screen comes back over the next frames.
        if (_atlasFull)
        {
            _atlasFull = false;
            if (_frame - _lastReset >= ResetCooldownFrames)
            {
                ResetAtlas();
            }
        }
        else if (_atlas is { Overflows: true })
        {
            // Pictures reach past the texture, which already holds pictures: it is emptied, and
            // made taller before they are drawn into it again.
            EmptyAtlas();
            AtlasGrowths++;
        }

        // The pictures this frame asked for go into the atlas, for the frames after it.
        var rendered = false;
        if (_pending.Count > 0 && _atlas != null)
        {
            RenderPending(_atlas);
            rendered = true;
        }

        // Elements whose pictures were missing were drawn directly: one more frame shows them from
        // the atlas, so that a screen at rest looks the same however it came to rest (pictures are
        // placed on whole pixels). After the start or an emptied atlas, frames go on until the
        // pictures of what is on screen are in.
        if (rendered || (_settle && _frame <= _settleFrom + 1))
        {
            runtime.Redraw.Request();
        }
        else
        {
            _settle = false;
        }

        return presented;
    }

    /// <summary>Keeps this frame's scrolled view, to tell how it moved by the next one.</summary>
    private void KeepScroll()
    {
        _scrollBefore = _scroll;
        _scrollClipBefore = _scrollClip;
        _scrollPlaceBefore = _scrollPlace;
    }

    public void Dispose()
    {
        _stripMoves = _target?.MovesThroughStrip ?? 0;
        _atlas?.Dispose();
        _atlas = null;
        _target?.Dispose();
        _target = null;
        _checkTarget?.Dispose();
        _checkTarget = null;
        var heldLayer = HoldsLayer;
        FreeLayer();
        if (CheckDamage)
        {
            _log?.Info($"damage check: {_checkedFrames} frames compared, {_differingFrames} differed, {FramesMoved} moved scrolled pixels " +
                       $"({_stripMoves} through the strip); {_layerFramesChecked} drawn over the layer below a veil or a burst, " +
                       $"{_layerFramesDiffering} of them differed; {_partFramesChecked} of those in part, {_partFramesDiffering} of them differed; " +
                       $"layer held at the end: {(heldLayer ? "yes" : "no")}");
            _log?.Info($"atlas check: {_fromAtlasTotal} elements drawn from the atlas, {AtlasResets} resets, {AtlasGrowths} growths");
        }
    }

    /// <summary>
    /// Takes out of the display list what cannot show (see <see cref="MarkHidden"/>): elements
    /// clipped away whole (a list's cells scrolled out of view) and elements lying wholly under a
    /// later opaque plain rectangle (the screens a full-screen one covers). Their pixels are never
    /// seen, so every frame is the same without them.
    /// </summary>
    private void DropHidden()
    {
        var count = _records.Count;
        if (_hidden.Length < count)
        {
            _hidden = new bool[Math.Max(count, _hidden.Length * 2)];
            _opaque = new bool[_hidden.Length];
        }

        for (var i = 0; i < count; i++)
        {
            _opaque[i] = _records[i].Graphic != null && _records[i].Color.a >= 1f;
        }

        if (!MarkHidden(_drawn, _opaque.AsSpan(0, count), _hidden.AsSpan(0, count), _screenWidth * (float)_screenHeight / 4f, _covers))
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (!_hidden[i])
            {
                _records[kept] = _records[i];
                _drawn[kept] = _drawn[i];
                kept++;
            }
        }

        _records.RemoveRange(kept, count - kept);
        _drawn.RemoveRange(kept, count - kept);
    }

    /// <summary>
    /// Marks the elements of a display list that show no pixel: those whose visible bounds are
    /// empty, and those whose visible bounds lie wholly inside the <see cref="DrawnElement.Solid"/>
    /// part of a later element that is <paramref name="opaque"/>. Only solid parts of at least
    /// <paramref name="leastCover"/> square pixels are taken as covers, a few at most, so this stays
    /// cheap. True when any element was marked.
    /// </summary>
    internal static bool MarkHidden(IReadOnlyList<DrawnElement> drawn, ReadOnlySpan<bool> opaque, Span<bool> hidden, float leastCover,
        List<(object Element, Rect Solid)>? coversFound = null)
    {
        coversFound?.Clear();
        const int maxCovers = 4;
        Span<Rect> covers = stackalloc Rect[maxCovers];
        var coverCount = 0;
        var any = false;
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var b = drawn[i].Bounds;
            var isHidden = b.Width <= 0f || b.Height <= 0f;
            for (var k = 0; k < coverCount && !isHidden; k++)
            {
                var c = covers[k];
                isHidden = c.X <= b.X && c.Y <= b.Y && c.XMax >= b.XMax && c.YMax >= b.YMax;
            }

            hidden[i] = isHidden;
            any |= isHidden;
            var solid = drawn[i].Solid;
            if (!isHidden && opaque[i] && coverCount < maxCovers && solid.Width * solid.Height >= leastCover)
            {
                covers[coverCount++] = solid;
                coversFound?.Add((drawn[i].Element, solid));
            }
        }

        return any;
    }

    /// <summary>
    /// The whole-pixel move of the scrolled view's content since the last presented frame, along
    /// one axis, when the view is the same one, clipped and scaled as before; else null.
    /// </summary>
    private ScrollMove? ScrolledSinceLastFrame()
    {
        if (_scroll == null || _scroll != _scrollBefore || _scrollClip != _scrollClipBefore)
        {
            return null;
        }

        var now = _scrollPlace;
        var before = _scrollPlaceBefore;
        if (now.M11 != before.M11 || now.M12 != before.M12 || now.M21 != before.M21 || now.M22 != before.M22)
        {
            return null;
        }

        var dx = now.M31 - before.M31;
        var dy = now.M32 - before.M32;
        var x = MathF.Round(dx);
        var y = MathF.Round(dy);
        if (MathF.Abs(dx - x) > 0.01f || MathF.Abs(dy - y) > 0.01f || (x != 0f) == (y != 0f))
        {
            return null;
        }

        return new ScrollMove(_scrollClip, (int)x, (int)y);
    }

    /// <summary>The retained frame at the window's size (made again, and the frame drawn whole, when the size changed), or null without one.</summary>
    private FrameTarget? Target(ref FrameTarget? target, ref bool full)
    {
        if (_targetFailed)
        {
            return null;
        }

        if (target != null && target.Width == _screenWidth && target.Height == _screenHeight)
        {
            return target;
        }

        target?.Dispose();
        target = FrameTarget.Create(_screenWidth, _screenHeight);
        full = true;
        if (target == null)
        {
            _targetFailed = true;
            _log?.Warning("the retained frame could not be created; every frame is drawn whole");
        }

        return target;
    }

    /// <summary>
    /// Clears <paramref name="region"/> (screen pixels, whole) to <paramref name="clear"/>, unless
    /// null, and draws every element of the display list from <paramref name="first"/> up to
    /// <paramref name="end"/> (not included) that may touch it, scissored to it. Drawing order and clips are those of the walk, so from the paper and the
    /// first element the region's pixels are those of a whole redraw.
    /// </summary>
    private void DrawRecords(Rect region, Raylib_cs.Color? clear, int first, int end)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var (shapes, white) = _atlas is { } atlas ? (atlas.TextureId, atlas.WhiteUv) : DirectWhite;
        _painter.SetShapeTexture(shapes, white);
        _clipDepth = 1;
        _clips[0] = region;
        ApplyScissor(region);
        if (clear is { } color)
        {
            // The whole window is cleared; a part of it (the scissor cuts the clear) is painted.
            if (color.A == 255 && !Covers(region, new Rect(0, 0, _screenWidth, _screenHeight)))
            {
                _painter.FillPixels(region, color);
            }
            else
            {
                Raylib.ClearBackground(color);
            }
        }

        var current = region;
        for (var i = first; i < end; i++)
        {
            var r = _records[i];
            // The scissor takes every pixel a clip reaches into: so does the test, else an element
            // clipped to a sliver of a region's edge pixel would be drawn there in a whole redraw only.
            var clip = r.Clipped ? ScissorPixels(r.Clip.Intersect(region)) : region;
            if (clip.Width <= 0f || clip.Height <= 0f || !r.Bounds.Overlaps(clip))
            {
                continue;
            }

            if (clip != current)
            {
                _painter.Close();
                current = clip;
                _clips[0] = clip;
                ApplyScissor(clip);
            }

            if (r.Offset != _offset)
            {
                _offset = r.Offset;
                _offsetMatrix = Matrix3x2.CreateTranslation(_offset);
            }

            if (r.Graphic != null)
            {
                DrawRecorded(r);
            }
            else
            {
                DrawParticles(r.Burst!, r.Alpha);
            }
        }

        _painter.Close();
        _clipDepth = 0;
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the frame whole into a second texture, every element from the paper up with no
    /// shortcut (pictures whole too, not just their ink), and counts the pixels that differ from
    /// the frame as drawn.
    /// </summary>
    private void CompareWithWholeRedraw(FrameTarget damaged, Raylib_cs.Color paper, Rect whole)
    {
        var made = false;
        var full = Target(ref _checkTarget, ref made);
        if (full == null)
        {
            return;
        }

        full.Begin();
        _plain = true;
        DrawRecords(whole, paper, 0, _records.Count);
        _plain = false;
        full.End();
        _checkedFrames++;
        _layerFramesChecked += _overLayer ? 1 : 0;
        _partFramesChecked += _partOverLayer ? 1 : 0;
        var differ = FrameTarget.CountDifferences(damaged, full, out var firstX, out var firstY);
        if (differ > 0)
        {
            _differingFrames++;
            _layerFramesDiffering += _overLayer ? 1 : 0;
            _partFramesDiffering += _partOverLayer ? 1 : 0;
            _log?.Warning($"damage check: frame {_frame}: {differ} pixels differ from a whole redraw, the first at ({firstX}, {firstY})");
        }
    }

    private void EnsureAtlas()
    {
        if (!UseAtlas)
        {
            return;
        }

        // Room for about two screens' worth of distinct pictures (a screen's pictures take well
        // under one screen of pixels, as most of it is background and repeated tiles); a window
        // grown past that gets a larger atlas. Its texture grows to that room only as pictures need it.
        var size = AtlasSizeFor(_screenWidth, _screenHeight);
        var maxRows = AtlasRowsFor(_screenWidth, _screenHeight, size);
        var generation = 0;
        if (_atlas != null)
        {
            if (_atlas.Size >= size && _atlas.MaxRows >= maxRows)
            {
                return;
            }

            generation = _atlas.Generation;
            _atlas.Dispose();
            _atlas = null;
            _shapeEntries.Clear();
            _textEntries.Clear();
            _pending.Clear();
        }

        var atlas = new UiAtlas(size, maxRows, generation);

        // Cleared, with its white texel, before anything draws shapes from it.
        if (!atlas.Prepare())
        {
            atlas.Dispose();
            _log?.Warning("the UI atlas could not be created; every element is drawn directly");
            UseAtlas = false;
            return;
        }

        _atlas = atlas;
    }

    /// <summary>Side of the atlas for a screen: the power of two whose square holds two screens of pixels (1024 to 4096).</summary>
    internal static int AtlasSizeFor(int width, int height)
    {
        var pixels = 2L * Math.Max(1, width) * Math.Max(1, height);
        var size = 1024;
        while ((long)size * size < pixels && size < 4096)
        {
            size *= 2;
        }

        return size;
    }

    /// <summary>
    /// Rows the atlas of width <paramref name="size"/> may grow to for a screen: those of two
    /// screens of pixels, in whole steps, at least half its width (a picture may be a quarter of it tall).
    /// </summary>
    internal static int AtlasRowsFor(int width, int height, int size)
    {
        var step = UiAtlas.RowStep(size);
        var rows = 2L * Math.Max(1, width) * Math.Max(1, height) / size;
        rows = (rows + step - 1) / step * step;
        return (int)Math.Clamp(rows, size / 2, size);
    }

    private void ResetAtlas()
    {
        EmptyAtlas();
        _lastReset = _frame;
        AtlasResets++;
    }

    /// <summary>Empties the atlas: every picture is made again (none still waiting is drawn), and the next frame is drawn whole.</summary>
    private void EmptyAtlas()
    {
        _atlas!.Reset();
        _shapeEntries.Clear();
        _textEntries.Clear();
        _pending.Clear();
        _redrawAll = true;
        _settle = true;
        _settleFrom = _frame;
    }

    // ---- the walk -----------------------------------------------------------------------------

    private void Walk(SceneObject obj, float alpha)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        RectMask? mask = null;
        ParticleBurst? burst = null;
        ScrollRect? scroll = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when graphic == null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask m when mask == null && m.IsActiveAndEnabled:
                    mask = m;
                    break;
                case ParticleBurst p when burst == null && p.IsActiveAndEnabled:
                    burst = p;
                    break;
                case ScrollRect sr when scroll == null && sr.IsActiveAndEnabled:
                    scroll = sr;
                    break;
            }
        }

        if (alpha <= 0.002f)
        {
            return;
        }

        if (graphic != null && !(mask is Mask { ShowMaskGraphic: false }))
        {
            AddGraphic(graphic, alpha);
        }

        if (burst != null && burst.Particles.Count > 0)
        {
            AddParticles(burst, alpha);
        }

        var children = obj.Children;
        if (children.Count == 0)
        {
            return;
        }

        var pushed = false;
        if (mask != null)
        {
            var clip = mask.ScreenClipRect;
            var r = new Rect(clip.X + _offset.X, clip.Y + _offset.Y, clip.Width, clip.Height);
            if (_walkDepth > 0)
            {
                r = r.Intersect(_walkClips[_walkDepth - 1]);
            }

            if (r.Width < 0.5f || r.Height < 0.5f || _walkDepth == MaxClipDepth)
            {
                return; // nothing of the subtree can show
            }

            _walkClips[_walkDepth++] = r;
            pushed = true;
        }

        // A scrolled view's content is drawn at a whole-pixel place (less than half a pixel from
        // where it is), so that a scroll moves every picture in it by the same whole pixels. The
        // first such view with a clip of its own that no screen drawn over it hides is followed
        // from frame to frame: the elements of its content are marked, so that a frame can move
        // their pixels when only the scroll moved them.
        var content = scroll is { Content: { } c } && c.GameObject.Parent == obj && (scroll.Viewport == null || scroll.Viewport == obj.Transform)
            ? c.GameObject
            : null;
        var followed = content != null && pushed && _scroll == null && !_inScroll && !LikelyHidden(_walkClips[_walkDepth - 1]);
        if (followed)
        {
            _scroll = scroll;
            _scrollClip = _walkClips[_walkDepth - 1];
            _scrollDepth = _walkDepth;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child != content)
            {
                Walk(child, alpha);
                continue;
            }

            var shake = _offset;
            var place = child.Transform.LocalToWorld * _offsetMatrix;
            var snap = new Vector2(MathF.Round(place.M31) - place.M31, MathF.Round(place.M32) - place.M32);
            _offset = shake + snap;
            _offsetMatrix = Matrix3x2.CreateTranslation(_offset);
            if (followed)
            {
                place.M31 += snap.X;
                place.M32 += snap.Y;
                _scrollPlace = place;
                _inScroll = true;
            }

            Walk(child, alpha);
            _inScroll &= !followed;
            _offset = shake;
            _offsetMatrix = Matrix3x2.CreateTranslation(shake);
        }

        if (pushed)
        {
            _walkDepth--;
        }
    }

    // ---- the atlas ---------------------------------------------------------------------------

    /// <summary>
    /// The graphic's picture in the atlas, ready to draw, or null: then it is drawn directly, and
    /// its picture (when it may be cached) is queued for the atlas. <paramref name="rich"/> tells
    /// whether the picture holds its own colours (a label with colour tags).
    /// </summary>
    private AtlasEntry? FindPicture(Graphic graphic, in Matrix3x2 m, out bool rich)
    {
        rich = false;
        var atlas = _atlas;
        if (atlas == null || !IsAxisAligned(m))
        {
            return null;
        }

        var t = graphic.Transform;
        var rect = t.LocalRect;
        var w = rect.Width * m.M11;
        var h = rect.Height * m.M22;
        var limit = atlas.Size / 4f;

        // Shapes in a scrolled view's content may take a third of the atlas's side: the large soft
        // discs behind a scrolled list then move with it as pictures instead of being drawn again.
        var shapeLimit = _inScroll ? atlas.Size / 3f : limit;
        if (w < 0.5f || h < 0.5f)
        {
            return null;
        }

        var slot = _slots.GetValue(graphic, static _ => new Slot());
        AtlasEntry? entry;
        switch (graphic)
        {
            case Image image when w <= shapeLimit && h <= shapeLimit && TryShapeKey(image, m.M11, m.M22, w, h, out var key):
                if (!slot.Track(key, default, _frame))
                {
                    return null;
                }

                if (slot.Entry is { } knownShape && knownShape.Generation == atlas.Generation)
                {
                    return knownShape.Ready ? knownShape : null;
                }

                if (!_shapeEntries.TryGetValue(key, out entry) || entry.Generation != atlas.Generation)
                {
                    entry = NewEntry(Margin, Margin, (int)MathF.Ceiling(w) + 2 * Margin, (int)MathF.Ceiling(h) + 2 * Margin);
                    if (entry == null)
                    {
                        return null;
                    }

                    _shapeEntries[key] = entry;
                    _pending.Add(new Pending(graphic, entry, m.M11, m.M22, 0f));
                }

                break;
            case Text text when !string.IsNullOrEmpty(text.Value):
                var layout = text.Layout;
                rich = HasTagColors(layout);
                var rgb = rich ? PackRgb(Themed(text) * text.Tint) : 0u;
                var textKey = new TextKey(layout, text.Bold, Quantize(m.M11 * 64f), Quantize(m.M22 * 64f), rgb);
                if (!slot.Track(default, textKey, _frame))
                {
                    return null;
                }

                if (slot.Entry is { } knownText && knownText.Generation == atlas.Generation)
                {
                    return knownText.Ready ? knownText : null;
                }

                if (!_textEntries.TryGetValue(textKey, out entry) || entry.Generation != atlas.Generation)
                {
                    InkBox(layout, rect, out var x0, out var y0, out var x1, out var y1);
                    var ox = (int)MathF.Floor(x0 * m.M11) - Margin;
                    var oy = (int)MathF.Floor(y0 * m.M22) - Margin;
                    var ew = (int)MathF.Ceiling(x1 * m.M11) + Margin - ox;
                    var eh = (int)MathF.Ceiling(y1 * m.M22) + Margin - oy;
                    if (ew > limit * 2f || eh > limit)
                    {
                        return null;
                    }

                    entry = NewEntry(-ox, -oy, ew, eh);
                    if (entry == null)
                    {
                        return null;
                    }

                    _textEntries[textKey] = entry;
                    _pending.Add(new Pending(graphic, entry, m.M11, m.M22, 0f));
                }

                break;
            default:
                return null;
        }

        slot.Entry = entry;
        return entry.Ready ? entry : null;
    }

    /// <summary>Room for a picture, or null (the element is then drawn directly) when the frame's budget or the atlas is used up.</summary>
    private AtlasEntry? NewEntry(int contentX, int contentY, int width, int height)
    {
        if (_atlasFull || _pending.Count >= MaxRendersPerFrame)
        {
            return null;
        }

        var entry = new AtlasEntry { Offset = new Vector2(-contentX, -contentY) };
        if (!_atlas!.TryAllocate(width, height, entry))
        {
            _atlasFull = true;
            return null;
        }

        return entry;
    }

    /// <summary>Draws the pictures asked for into the atlas, keeping each label's inked part (drawn alone from then on).</summary>
    private void RenderPending(UiAtlas atlas)
    {
        if (!atlas.BeginRender())
        {
            // A taller texture could not be made, nor the old one again.
            _pending.Clear();
            _atlas = null;
            atlas.Dispose();
            _shapeEntries.Clear();
            _textEntries.Clear();
            _redrawAll = true;
            UseAtlas = false;
            _log?.Warning("the UI atlas could not be made taller; every element is drawn directly");
            return;
        }

        _painter.SetShapeTexture(DirectWhite.TextureId, DirectWhite.Uv);
        foreach (var p in _pending)
        {
            var e = p.Entry;
            e.Ready = true;
            e.Uv = atlas.UvOf(e);
            AtlasRenders++;
            if (p.Graphic == null)
            {
                _painter.Transform = Matrix3x2.Identity;
                _painter.FillEllipse(new Rect(e.X + Margin, e.Y + Margin, p.Disc, p.Disc), UiColor.White);
                continue;
            }

            var rect = p.Graphic.Transform.LocalRect;
            _painter.Transform = new Matrix3x2(p.ScaleX, 0f, 0f, p.ScaleY,
                e.X - e.Offset.X - rect.X * p.ScaleX, e.Y - e.Offset.Y - rect.Y * p.ScaleY);
            switch (p.Graphic)
            {
                case Image image:
                    DrawImage(image, rect, UiColor.White);
                    break;
                case Text text:
                    var rich = HasTagColors(text.Layout);
                    _painter.TrackBounds();
                    DrawText(text, rect, rich ? (Themed(text) * text.Tint).WithAlpha(1f) : UiColor.White);
                    e.Ink = InkWithin(e, _painter.TrackedBounds());
                    break;
            }
        }

        _pending.Clear();
        _painter.Close();
        atlas.EndRender();
    }

    /// <summary>The inked part of an entry from the atlas pixels its glyphs covered: whole pixels, a pixel of room around them, within the entry.</summary>
    private static Rect? InkWithin(AtlasEntry e, Rect drawn)
    {
        if (drawn.Width <= 0f || drawn.Height <= 0f)
        {
            return null;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(drawn.X) - 1 - e.X);
        var y0 = Math.Max(0, (int)MathF.Floor(drawn.Y) - 1 - e.Y);
        var x1 = Math.Min(e.Width, (int)MathF.Ceiling(drawn.XMax) + 1 - e.X);
        var y1 = Math.Min(e.Height, (int)MathF.Ceiling(drawn.YMax) + 1 - e.Y);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static bool IsAxisAligned(in Matrix3x2 m) =>
        m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f;

    private static int Quantize(float v) => (int)MathF.Round(v * 16f);

    /// <summary>The look of an image at a pixel size, or false when it is not drawn from the atlas.</summary>
    private bool TryShapeKey(Image image, float sx, float sy, float w, float h, out ShapeKey key)
    {
        key = default;
        var sprite = image.Sprite?.Name;
        var partial = image.Filled && image.FillAmount < 1f;
        var isIcon = sprite is not (null or "" or "circle" or "ring");
        if (isIcon && !_icons.Has(sprite!))
        {
            sprite = null;
            isIcon = false;
        }

        var outline = sprite == "ring" && image.OutlineWidth <= 0f ? MathF.Min(image.Transform.LocalRect.Width, image.Transform.LocalRect.Height) * 0.12f : image.OutlineWidth;
        if (partial && (isIcon ? image.FillMethod != FillMethod.Radial360 : outline > 0f && image.FillMethod != FillMethod.Radial360))
        {
            return false; // cut with the scissor: drawn directly
        }

        var ppu = MathF.Sqrt(sx * sy);
        var ellipse = sprite is "circle" or "ring" || (sprite is null or "" && image.Ellipse);
        key = new ShapeKey(
            isIcon ? sprite : null,
            (byte)(isIcon ? ShapeKind.Icon : ellipse ? ShapeKind.Ellipse : ShapeKind.Rect),
            Quantize(w), Quantize(h),
            isIcon || ellipse ? 0 : Quantize(image.CornerRadius * ppu),
            isIcon ? 0 : Quantize(outline * ppu),
            (byte)(partial && !isIcon ? (int)image.FillMethod + 1 : 0),
            (byte)(partial ? image.FillOrigin : 0),
            partial && image.FillClockwise,
            partial && !isIcon ? (int)MathF.Round(image.FillAmount * 4096f) : 0);
        return true;
    }

    private static ShapeKey DiscKey(int diameter) => new(null, (byte)ShapeKind.Disc, diameter, diameter, 0, 0, 0, 0, false, 0);

    /// <summary>A particle's diameter in whole pixels (0: too small to draw).</summary>
    private static int DiscPixels(float size, in Matrix3x2 m) => (int)MathF.Round(size * MathF.Sqrt(m.M11 * m.M22));

    private static bool HasTagColors(TextLayout layout)
    {
        var lines = layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var spans = lines[l].Spans;
            for (var s = 0; s < spans.Count; s++)
            {
                if (spans[s].TagColor != null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static uint PackRgb(UiColor c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.r) << 16) | (B(c.g) << 8) | B(c.b) | 0x1000000u;
    }

    /// <summary>The box around a label's glyphs, from its rectangle's top-left corner, in canvas units (the rectangle itself included).</summary>
    private static void InkBox(TextLayout layout, Rect rect, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = 0f;
        y0 = 0f;
        x1 = rect.Width;
        y1 = rect.Height;
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var o = lines[i].Offset;
            x0 = MathF.Min(x0, o.X);
            x1 = MathF.Max(x1, o.X + lines[i].Width);
            y0 = MathF.Min(y0, o.Y);
            y1 = MathF.Max(y1, o.Y + layout.LineHeight);
        }

        // Room for glyphs that reach past their advance or the line (accents, descenders, '|').
        var pad = layout.FontSize * 0.3f;
        x0 -= pad;
        y0 -= pad;
        x1 += pad;
        y1 += pad;
    }

    // ---- the look ----------------------------------------------------------------------------

    /// <summary>
    /// The look every colour is drawn in. Screens are built in the light look's colours; in the dark
    /// look each one is drawn as its dark counterpart (<see cref="ThemePalette"/>). A change empties
    /// the atlas, whose pictures of coloured text hold their colours.
    /// </summary>
    public ThemeKind Theme
    {
        get => _theme;
        set
        {
            if (_theme == value)
            {
                return;
            }

            _theme = value;
            if (_atlas != null)
            {
                ResetAtlas();
            }
        }
    }

    private ThemeKind _theme = ThemeKind.Light;

    /// <summary>A colour of the light look in the current look.</summary>
    public UiColor Themed(UiColor light, ThemePalette.Role role) =>
        _theme == ThemeKind.Light ? light : ThemePalette.Dark(light, role);

    /// <summary>A graphic's own colour in the current look: text and icons are ink, plain shapes surfaces.</summary>
    private UiColor Themed(Graphic graphic)
    {
        if (_theme == ThemeKind.Light)
        {
            return graphic.Color;
        }

        var ink = graphic is Text || graphic is Image { Sprite: not null };
        return ThemePalette.Dark(graphic.Color, ink ? ThemePalette.Role.Ink : ThemePalette.Role.Surface);
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Adds a graphic that shows to the display list, with the pixels it may touch and the digest of its look.</summary>
    private void AddGraphic(Graphic graphic, float alpha)
    {
        var color = Themed(graphic) * graphic.Tint;
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0.002f)
        {
            return;
        }

        var t = graphic.Transform;
        var m = t.LocalToWorld;
        var rect = t.LocalRect;
        if (_coversPassed < _covers.Count && ReferenceEquals(_covers[_covers.Count - 1 - _coversPassed].Element, graphic))
        {
            _coversPassed++;
        }

        AtlasEntry? picture = null;
        var rich = false;
        if (UseAtlas && !LikelyHidden(rect.TransformBounds(m * _offsetMatrix)))
        {
            picture = FindPicture(graphic, m, out rich);
        }

        var look = new LookDigest();
        Rect bounds;
        var shown = m * _offsetMatrix;

        // A picture in a scrolled view's content, clipped by the view alone, is drawn at whole
        // pixels: its look leaves out its place, so that a scroll alone does not change it.
        var scrolled = picture != null && _inScroll && _walkDepth == _scrollDepth;
        if (picture != null)
        {
            bounds = PictureRect(picture, Vector2.Transform(rect.Min, m) + _offset);
            look.Add(RuntimeHelpers.GetHashCode(picture));
            look.Add(picture.Generation);
            look.Add(rich);
        }
        else if (graphic is Text text)
        {
            InkBox(text.Layout, rect, out var x0, out var y0, out var x1, out var y1);
            bounds = Pad(new Rect(rect.X + x0, rect.Y + y0, x1 - x0, y1 - y0).TransformBounds(shown), 2f);
        }
        else
        {
            // Edges are smoothed over a pixel or two; icons may reach a little past their box.
            var box = rect.TransformBounds(shown);
            var icon = graphic is Image { Sprite.Name: not (null or "" or "circle" or "ring") };
            bounds = Pad(box, icon ? MathF.Max(3f, IconReach * MathF.Max(box.Width, box.Height)) : 3f);
        }

        if (scrolled)
        {
            look.Add(shown.M11);
            look.Add(shown.M12);
            look.Add(shown.M21);
            look.Add(shown.M22);
        }
        else
        {
            look.Add(shown);
        }

        look.Add(color);
        look.Add(rect);
        switch (graphic)
        {
            case Image image:
                look.Add(image.Sprite?.Name);
                look.Add(image.Filled);
                look.Add(image.FillAmount);
                look.Add((int)image.FillMethod);
                look.Add(image.FillOrigin);
                look.Add(image.FillClockwise);
                look.Add(image.CornerRadius);
                look.Add(image.OutlineWidth);
                look.Add(image.Ellipse);
                break;
            case Text label:
                look.Add(RuntimeHelpers.GetHashCode(label.Layout));
                look.Add(label.Bold);
                break;
        }

        AddRecord(new Record
        {
            Graphic = graphic, Alpha = alpha, Color = color, Matrix = m, Picture = picture, Rich = rich, Bounds = bounds,
        }, ref look, scrolled, SolidPart(graphic, rect, shown));
    }

    /// <summary>
    /// Where a plain rectangle (no picture, no ellipse, no outline, whole) is one colour on screen:
    /// inside its rounded corners and smoothed edges. Empty for every other element.
    /// </summary>
    private static Rect SolidPart(Graphic graphic, Rect rect, in Matrix3x2 shown)
    {
        if (graphic is not Image { Ellipse: false } image || !string.IsNullOrEmpty(image.Sprite?.Name) || image.OutlineWidth > 0f ||
            (image.Filled && image.FillAmount < 1f) || !IsAxisAligned(shown))
        {
            return default;
        }

        var box = rect.TransformBounds(shown);
        var inset = MathF.Max(0f, image.CornerRadius) * MathF.Max(shown.M11, shown.M22) + 2f;
        return box.Width > 2f * inset && box.Height > 2f * inset ? Pad(box, -inset) : default;
    }

    /// <summary>
    /// Whether an element's box, with room for its edges, lies under one of the last frame's covers.
    /// (Elements outside their clip still get pictures: a list's cells just out of view are ready
    /// when they scroll in.)
    /// </summary>
    private bool LikelyHidden(Rect box)
    {
        var b = Pad(box, 8f);

        // Covers were found from the last drawn element back: the walk passes them from the end of the list.
        for (var k = _covers.Count - 1 - _coversPassed; k >= 0; k--)
        {
            var c = _covers[k].Solid;
            if (c.X <= b.X && c.Y <= b.Y && c.XMax >= b.XMax && c.YMax >= b.YMax)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds a particle burst with living particles to the display list.</summary>
    private void AddParticles(ParticleBurst burst, float alpha)
    {
        var shown = burst.Transform.LocalToWorld * _offsetMatrix;
        var look = new LookDigest();
        look.Add(shown);
        look.Add(alpha);
        look.Add(burst.Sprite?.Name);
        var x0 = float.MaxValue;
        var y0 = float.MaxValue;
        var x1 = float.MinValue;
        var y1 = float.MinValue;
        var particles = burst.Particles;
        var icon = burst.Sprite != null;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            look.Add(p.Position.X);
            look.Add(p.Position.Y);
            look.Add(p.Size);
            look.Add(p.Color);
            var box = ParticleBounds(p, shown, icon);
            x0 = MathF.Min(x0, box.X);
            y0 = MathF.Min(y0, box.Y);
            x1 = MathF.Max(x1, box.XMax);
            y1 = MathF.Max(y1, box.YMax);
        }

        if (x1 < x0)
        {
            return;
        }

        AddRecord(new Record { Burst = burst, Alpha = alpha, Bounds = new Rect(x0, y0, x1 - x0, y1 - y0) }, ref look);
    }

    private void AddRecord(Record record, ref LookDigest look, bool scrolled = false, Rect solid = default)
    {
        if (_walkDepth > 0)
        {
            record.Clipped = true;
            record.Clip = _walkClips[_walkDepth - 1];
            look.Add(record.Clip);
            solid = solid.Width > 0f ? solid.Intersect(record.Clip) : solid;
        }

        record.Offset = _offset;
        record.Solid = solid;
        _records.Add(record);
        var visible = record.Clipped ? record.Bounds.Intersect(record.Clip) : record.Bounds;
        _drawn.Add(new DrawnElement((object?)record.Graphic ?? record.Burst!, visible, look.Value, scrolled, record.Bounds, solid));
    }

    private static Rect Pad(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>Where an atlas picture lands on screen for an element whose top-left corner is at <paramref name="corner"/>.</summary>
    private static Rect PictureRect(AtlasEntry picture, Vector2 corner) =>
        new(MathF.Round(corner.X) + picture.Offset.X, MathF.Round(corner.Y) + picture.Offset.Y, picture.Width, picture.Height);

    private void DrawRecorded(in Record r)
    {
        var graphic = r.Graphic!;
        var t = graphic.Transform;
        ElementsDrawn++;
        if (r.Picture is { } picture)
        {
            var dest = PictureRect(picture, Vector2.Transform(t.LocalRect.Min, r.Matrix) + _offset);
            var uv = picture.Uv;
            if (picture.Ink is { } ink && !_plain)
            {
                // Only the inked part: the rest of the picture is transparent and would change nothing.
                uv = new Rect(uv.X + uv.Width * ink.X / dest.Width, uv.Y + uv.Height * ink.Y / dest.Height,
                    uv.Width * ink.Width / dest.Width, uv.Height * ink.Height / dest.Height);
                dest = new Rect(dest.X + ink.X, dest.Y + ink.Y, ink.Width, ink.Height);
            }

            _painter.ScreenQuad(_atlas!.TextureId, dest, uv, r.Rich ? UiColor.White.WithAlpha(r.Color.a) : r.Color);
            ElementsFromAtlas++;
            return;
        }

        _painter.Transform = r.Matrix * _offsetMatrix;
        switch (graphic)
        {
            case Image image:
                DrawImage(image, t.LocalRect, r.Color);
                break;
            case Text text:
                DrawText(text, t.LocalRect, r.Color);
                break;
        }
    }

    private void DrawImage(Image image, Rect rect, UiColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (image.Filled && image.FillAmount <= 0f)
        {
            return;
        }

        var sprite = image.Sprite?.Name;
        if (string.IsNullOrEmpty(sprite))
        {
            DrawShape(image, rect, color, image.Ellipse, image.OutlineWidth);
            return;
        }

        switch (sprite)
        {
            case "circle":
                DrawShape(image, rect, color, ellipse: true, image.OutlineWidth);
                return;
            case "ring":
                var width = image.OutlineWidth > 0f ? image.OutlineWidth : MathF.Min(rect.Width, rect.Height) * 0.12f;
                DrawShape(image, rect, color, ellipse: true, width);
                return;
        }

        if (!_icons.Has(sprite))
        {
            if (_unknownSprites.Add(sprite))
            {
                _log?.Warning($"no drawing for sprite '{sprite}' (on '{image.Name}'); drawn as a plain shape");
            }

            DrawShape(image, rect, color, image.Ellipse, image.OutlineWidth);
            return;
        }

        // An icon drawn partly is cut with the scissor (exact for unrotated icons).
        var partial = image.Filled && image.FillAmount < 1f && image.FillMethod != FillMethod.Radial360;
        if (partial && !PushClip(ScreenBounds(LinearFillRect(image, rect))))
        {
            return;
        }

        _icons.Draw(sprite, rect, color);
        if (partial)
        {
            PopClip();
        }
    }

    private void DrawShape(Image image, Rect rect, UiColor color, bool ellipse, float outline)
    {
        var radius = ellipse ? 0f : image.CornerRadius;
        var p = _painter;
        var partial = image.Filled && image.FillAmount < 1f;
        p.BeginPath();
        if (outline > 0f)
        {
            // The line lies inside the rectangle.
            var h = MathF.Min(outline, MathF.Min(rect.Width, rect.Height)) / 2f;
            var inner = new Rect(rect.X + h, rect.Y + h, rect.Width - 2f * h, rect.Height - 2f * h);
            if (ellipse)
            {
                p.Ellipse(inner);
            }
            else
            {
                p.RoundedRect(inner, radius - h);
            }

            if (!partial)
            {
                p.Stroke(h * 2f, color, closed: true, roundCaps: false);
                return;
            }

            if (image.FillMethod == FillMethod.Radial360)
            {
                var (start, sweep) = RadialSweep(image);
                p.ClipSector(rect.Center, start, sweep, asWedge: false);
                p.Stroke(h * 2f, color, closed: false, roundCaps: false);
                return;
            }

            if (PushClip(ScreenBounds(LinearFillRect(image, rect))))
            {
                p.Stroke(h * 2f, color, closed: true, roundCaps: false);
                PopClip();
            }

            return;
        }

        if (ellipse)
        {
            p.Ellipse(rect);
        }
        else
        {
            p.RoundedRect(rect, radius);
        }

        if (partial)
        {
            ClipFill(image, rect);
        }

        p.Fill(color);
    }

    /// <summary>Cuts the current (filled) path down to the image's fill amount.</summary>
    private void ClipFill(Image image, Rect rect)
    {
        var a = image.FillAmount;
        var p = _painter;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal when image.FillOrigin == 1:
                p.ClipHalfPlane(new Vector2(-1f, 0f), -(rect.XMax - rect.Width * a));
                break;
            case FillMethod.Horizontal:
                p.ClipHalfPlane(new Vector2(1f, 0f), rect.X + rect.Width * a);
                break;
            case FillMethod.Vertical when image.FillOrigin == 1:
                p.ClipHalfPlane(new Vector2(0f, 1f), rect.Y + rect.Height * a);
                break;
            case FillMethod.Vertical:
                p.ClipHalfPlane(new Vector2(0f, -1f), -(rect.YMax - rect.Height * a));
                break;
            case FillMethod.Radial360:
                var (start, sweep) = RadialSweep(image);
                p.ClipSector(rect.Center, start, sweep, asWedge: true);
                break;
        }
    }

    /// <summary>Start angle and signed sweep of a radial fill. Origins: 0 top, 1 right, 2 bottom, 3 left.</summary>
    private static (float Start, float Sweep) RadialSweep(Image image)
    {
        var start = (image.FillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = MathF.Tau * image.FillAmount;
        return (start, image.FillClockwise ? sweep : -sweep);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    private static Rect LinearFillRect(Image image, Rect r)
    {
        var a = image.FillAmount;
        return image.FillMethod switch
        {
            FillMethod.Horizontal when image.FillOrigin == 1 => new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height),
            FillMethod.Horizontal => new Rect(r.X, r.Y, r.Width * a, r.Height),
            FillMethod.Vertical when image.FillOrigin == 1 => new Rect(r.X, r.Y, r.Width, r.Height * a),
            FillMethod.Vertical => new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a),
            _ => r,
        };
    }

    private void DrawText(Text text, Rect rect, UiColor color)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        var layout = text.Layout;
        var face = _fonts.Face(text.Bold);
        var size = layout.FontSize;
        var m = _painter.Transform;
        var snap = IsAxisAligned(m);
        var lines = layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var origin = rect.Min + line.Offset;
            if (snap)
            {
                // Put the line's top on a whole pixel, so stems and baselines land the same way every frame.
                var screenY = origin.Y * m.M22 + m.M32;
                origin.Y += (MathF.Round(screenY) - screenY) / m.M22;
            }

            var spans = line.Spans;
            for (var s = 0; s < spans.Count; s++)
            {
                var span = spans[s];
                var spanColor = span.TagColor is { } tag ? Themed(tag, ThemePalette.Role.Ink).WithAlpha(tag.a * color.a) : color;
                face.Draw(_painter, span.Text, new Vector2(origin.X + span.X, origin.Y), size, spanColor);
            }
        }
    }

    private void DrawParticles(ParticleBurst burst, float alpha)
    {
        var m = burst.Transform.LocalToWorld;
        _painter.Transform = m * _offsetMatrix;
        var sprite = burst.Sprite?.Name;
        var fromAtlas = _atlas != null && UseAtlas && sprite == null && IsAxisAligned(m);
        var particles = burst.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            var c = Themed(particle.Color, ThemePalette.Role.Ink);
            c = c.WithAlpha(c.a * alpha);
            var half = particle.Size / 2f;
            if (half <= 0f || c.a <= 0.002f)
            {
                continue;
            }

            if (fromAtlas && DiscPicture(DiscPixels(particle.Size, m)) is { } e)
            {
                var d = e.Width - 2 * Margin;
                var center = Vector2.Transform(particle.Position, m) + _offset;
                var dest = new Rect(MathF.Round(center.X - d / 2f) + e.Offset.X, MathF.Round(center.Y - d / 2f) + e.Offset.Y, e.Width, e.Height);
                _painter.ScreenQuad(_atlas!.TextureId, dest, e.Uv, c);
                continue;
            }

            var box = new Rect(particle.Position.X - half, particle.Position.Y - half, particle.Size, particle.Size);
            if (sprite == null || !_icons.Draw(sprite, box, c))
            {
                _painter.FillEllipse(box, c);
            }
        }

        ElementsDrawn++;
    }

    /// <summary>A disc of a diameter in pixels from the atlas (discs are shared by every particle), or null while it is being made.</summary>
    private AtlasEntry? DiscPicture(int diameter)
    {
        if (diameter <= 0)
        {
            return null;
        }

        var key = DiscKey(diameter);
        if (_shapeEntries.TryGetValue(key, out var entry) && entry.Generation == _atlas!.Generation)
        {
            return entry.Ready ? entry : null;
        }

        entry = NewEntry(Margin, Margin, diameter + 2 * Margin, diameter + 2 * Margin);
        if (entry != null)
        {
            _shapeEntries[key] = entry;
            _pending.Add(new Pending(null, entry, 1f, 1f, diameter));
        }

        return null;
    }

    // ---- clipping ---------------------------------------------------------------------------

    /// <summary>The screen bounds of a rectangle in the painter's current units.</summary>
    private Rect ScreenBounds(Rect local) => local.TransformBounds(_painter.Transform);

    /// <summary>Narrows the scissor to a screen rectangle. False, with nothing pushed, when nothing is left.</summary>
    private bool PushClip(Rect screen)
    {
        var bounds = _clipDepth > 0 ? _clips[_clipDepth - 1] : new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        var r = screen.Intersect(bounds);
        if (r.Width < 0.5f || r.Height < 0.5f || _clipDepth == MaxClipDepth)
        {
            return false;
        }

        _painter.Close();
        _clips[_clipDepth++] = r;
        ApplyScissor(r);
        return true;
    }

    private void PopClip()
    {
        _painter.Close();
        _clipDepth--;
        if (_clipDepth > 0)
        {
            ApplyScissor(_clips[_clipDepth - 1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>The whole pixels a scissor of <paramref name="r"/> lets through (empty when <paramref name="r"/> is).</summary>
    private static Rect ScissorPixels(Rect r)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return default;
        }

        var x0 = MathF.Floor(r.X);
        var y0 = MathF.Floor(r.Y);
        return new Rect(x0, y0, MathF.Ceiling(r.XMax) - x0, MathF.Ceiling(r.YMax) - y0);
    }

    private void ApplyScissor(Rect r)
    {
        var x0 = (int)MathF.Floor(MathF.Max(r.X, 0f));
        var y0 = (int)MathF.Floor(MathF.Max(r.Y, 0f));
        var x1 = (int)MathF.Ceiling(MathF.Min(r.XMax, _screenWidth));
        var y1 = (int)MathF.Ceiling(MathF.Min(r.YMax, _screenHeight));
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- cache bookkeeping --------------------------------------------------------------------

    private enum ShapeKind : byte { Rect, Ellipse, Icon, Disc }

    /// <summary>What an image looks like at its pixel size (sizes in sixteenths of a pixel), colour aside.</summary>
    private readonly record struct ShapeKey(string? Sprite, byte Kind, int Width, int Height, int Radius, int Outline,
        byte Fill, byte FillOrigin, bool Clockwise, int Amount);

    /// <summary>
    /// What a label looks like: its layout (a label keeps one until its text or settings change),
    /// weight and pixel scale; the colour only when it has colour tags (else it tints the picture).
    /// </summary>
    private readonly record struct TextKey(TextLayout? Layout, bool Bold, int ScaleX, int ScaleY, uint Rgb);

    /// <summary>A picture to draw into the atlas this frame: an element at a pixel scale, or a disc of a diameter.</summary>
    private readonly record struct Pending(Graphic? Graphic, AtlasEntry Entry, float ScaleX, float ScaleY, float Disc);

    /// <summary>One element of the frame's display list, with what drawing it needs.</summary>
    private struct Record
    {
        public Graphic? Graphic;
        public ParticleBurst? Burst;
        public float Alpha;
        public UiColor Color;
        public Matrix3x2 Matrix;
        public AtlasEntry? Picture;
        public bool Rich;
        public Rect Bounds;
        public Rect Clip;
        public bool Clipped;

        /// <summary>Screen pixels the element is drawn shifted by: the shake, and a scrolled content's snap to whole pixels.</summary>
        public Vector2 Offset;

        /// <summary>Where the element is one colour (see <see cref="SolidPart"/>), clipped; empty for most.</summary>
        public Rect Solid;
    }

    /// <summary>A 64-bit digest of the values that decide an element's pixels (FNV-1a over their bits).</summary>
    private struct LookDigest
    {
        private ulong _h;
        private bool _started;

        public readonly ulong Value => _started ? _h : 14695981039346656037UL;

        public void Add(int v)
        {
            if (!_started)
            {
                _started = true;
                _h = 14695981039346656037UL;
            }

            _h = (_h ^ (uint)v) * 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(bool v) => Add(v ? 1 : 0);

        public void Add(string? v) => Add(v == null ? 0 : string.GetHashCode(v, StringComparison.Ordinal));

        public void Add(UiColor c)
        {
            Add(c.r);
            Add(c.g);
            Add(c.b);
            Add(c.a);
        }

        public void Add(Rect r)
        {
            Add(r.X);
            Add(r.Y);
            Add(r.Width);
            Add(r.Height);
        }

        public void Add(in Matrix3x2 m)
        {
            Add(m.M11);
            Add(m.M12);
            Add(m.M21);
            Add(m.M22);
            Add(m.M31);
            Add(m.M32);
        }
    }

    /// <summary>The renderer's memory of one graphic.</summary>
    private sealed class Slot
    {
        private ShapeKey _shape;
        private TextKey _text;
        private bool _seen;
        private long _changedAt;

        /// <summary>The picture of the current look (valid while its generation is the atlas's); cleared when the look changes.</summary>
        public AtlasEntry? Entry;

        /// <summary>Records this frame's look; true when it may come from the atlas (seen first now, or unchanged for a while).</summary>
        public bool Track(ShapeKey shape, TextKey text, long frame)
        {
            if (!_seen)
            {
                _seen = true;
                _shape = shape;
                _text = text;
                _changedAt = long.MinValue / 2;
                return true;
            }

            if (!shape.Equals(_shape) || !text.Equals(_text))
            {
                _shape = shape;
                _text = text;
                _changedAt = frame;
                Entry = null;
                return false;
            }

            return frame - _changedAt >= StableFrames;
        }
    }
}
