using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Rendering;

/// <summary>One element of a frame's display list, as the damage comparison sees it.</summary>
/// <param name="Element">The graphic or particle burst drawn (compared by reference).</param>
/// <param name="Bounds">Every screen pixel the element may touch this frame, in whole pixels.</param>
/// <param name="Look">
/// A digest of everything that decides those pixels (place, size, colour, picture, clip); for a
/// <paramref name="Scrolled"/> element everything but its place, which <paramref name="Placed"/> holds.
/// </param>
/// <param name="Scrolled">
/// The element is a picture drawn at whole pixels in a scrolled view's content, clipped by the view
/// alone: moved by whole pixels, its pixels are those it had, moved.
/// </param>
/// <param name="Placed">Where a scrolled element's picture lands, unclipped, in whole pixels.</param>
/// <param name="Solid">
/// A screen rectangle whose rows are all alike and whose columns are all alike in the element's
/// pixels: for a plain rectangle, its inside away from rounded corners and smoothed edges (empty when none).
/// </param>
internal readonly record struct DrawnElement(object Element, Rect Bounds, ulong Look, bool Scrolled = false, Rect Placed = default, Rect Solid = default);

/// <summary>
/// A scrolled view whose content moved by whole pixels since the last presented frame: the pixels
/// of <paramref name="Area"/> (its clip, in whole screen pixels) may be moved by
/// (<paramref name="Dx"/>, <paramref name="Dy"/>) instead of drawn again.
/// </summary>
internal readonly record struct ScrollMove(Rect Area, int Dx, int Dy);

/// <summary>
/// The part of the window whose pixels differ between the frame last presented and this one,
/// found by comparing the two frames' display lists: an element that moved, changed its look,
/// appeared or went away damages its old and its new bounds. When elements swap their drawing
/// order, or the damage covers most of the window, the whole window is damaged instead. The
/// damage is kept as a few disjoint-enough rectangles in whole pixels, clamped to the window:
/// rectangles that touch are merged, and past <see cref="MaxRects"/> the two nearest ones.
/// <para>
/// When a scrolled view's content moved by whole pixels (a <see cref="ScrollMove"/>), the frame
/// may first move the pixels it already has in the view's area and draw only what that leaves
/// wrong: the strip the move uncovers, and every element that did not simply move with the content,
/// at its old place (as moved, and where it was) and its new one. The move is refused (the
/// comparison is made without it) when an element that stays put overlaps the area without being
/// one colour all over it.
/// </para>
/// Allocates nothing in steady state.
/// </summary>
internal sealed class DamageRegion
{
    /// <summary>Rectangles kept apart by default; past the limit the two cheapest to join are merged into their common bounds.</summary>
    public const int MaxRects = 6;

    /// <summary>Share of the window above which the whole window is redrawn (one pass is cheaper than many).</summary>
    public const float FullShare = 0.6f;

    private readonly Dictionary<object, int> _previousIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rect> _rects = new();
    private readonly int _maxRects;
    private bool[] _matched = new bool[64];
    private int _width;
    private int _height;

    /// <summary>A damage kept as at most <paramref name="maxRects"/> rectangles (<see cref="MaxRects"/> unless told).</summary>
    public DamageRegion(int maxRects = MaxRects) => _maxRects = Math.Max(1, maxRects);

    /// <summary>Whether the whole window is to be drawn.</summary>
    public bool Full { get; private set; }

    /// <summary>The damaged rectangles (when not <see cref="Full"/>); empty when nothing changed.</summary>
    public IReadOnlyList<Rect> Rects => _rects;

    /// <summary>The move whose pixels the frame copies before it draws the damage, when the comparison took one (never with <see cref="Full"/>).</summary>
    public ScrollMove? Moved { get; private set; }

    /// <summary>The window's rectangle.</summary>
    public Rect Window => new(0, 0, _width, _height);

    /// <summary>
    /// Compares this frame's display list with the last presented one. <paramref name="full"/>
    /// damages the whole window whatever the lists say (a resize, a new look, the first frame).
    /// </summary>
    /// <param name="move">A scrolled view that moved by whole pixels, whose pixels may be moved instead of drawn.</param>
    public void Compare(IReadOnlyList<DrawnElement> previous, IReadOnlyList<DrawnElement> current, int width, int height, bool full,
        ScrollMove? move = null)
    {
        _width = width;
        _height = height;
        _rects.Clear();
        Full = full;
        Moved = null;
        if (full)
        {
            return;
        }

        if (_matched.Length < previous.Count)
        {
            _matched = new bool[Math.Max(previous.Count, _matched.Length * 2)];
        }

        if (move is { } m && TryMove(previous, current, m))
        {
            return;
        }

        IndexPrevious(previous);
        var lastMatched = -1;
        for (var i = 0; i < current.Count && !Full; i++)
        {
            var now = current[i];
            if (!Match(now, ref lastMatched, out var j))
            {
                continue;
            }

            var before = previous[j];

            // A scrolled element's look leaves out its place: one larger than its clip keeps its
            // visible bounds as it moves, its unclipped ones tell.
            if (before.Look != now.Look || before.Bounds != now.Bounds || before.Placed != now.Placed)
            {
                Add(before.Bounds);
                Add(now.Bounds);
            }
        }

        for (var j = 0; j < previous.Count && !Full; j++)
        {
            if (!_matched[j])
            {
                Add(previous[j].Bounds);
            }
        }

        if (Full)
        {
            _rects.Clear();
            return;
        }

        FullWhenMostIsDamaged();
    }

    /// <summary>Damages the whole window instead when the rectangles cover more than <see cref="FullShare"/> of it.</summary>
    private void FullWhenMostIsDamaged()
    {
        float area = 0;
        foreach (var r in _rects)
        {
            area += r.Width * r.Height;
        }

        if (area > FullShare * _width * _height)
        {
            Full = true;
            _rects.Clear();
        }
    }

    /// <summary>
    /// The comparison with the view's pixels moved: false, with the move dropped, when the move
    /// would keep no pixel of the area.
    /// </summary>
    private bool TryMove(IReadOnlyList<DrawnElement> previous, IReadOnlyList<DrawnElement> current, ScrollMove move)
    {
        var area = Snap(move.Area).Intersect(Window);
        var kept = area.Intersect(Shifted(area, move.Dx, move.Dy));
        if (kept.Width <= 0 || kept.Height <= 0 || (move.Dx != 0) == (move.Dy != 0))
        {
            return false;
        }

        IndexPrevious(previous);
        var lastMatched = -1;
        for (var i = 0; i < current.Count; i++)
        {
            var now = current[i];
            if (!Match(now, ref lastMatched, out var j))
            {
                if (Full)
                {
                    _rects.Clear();
                    return true;
                }

                continue;
            }

            var before = previous[j];
            if (before.Scrolled && now.Scrolled)
            {
                if (before.Look == now.Look && now.Placed == Shifted(before.Placed, move.Dx, move.Dy))
                {
                    continue; // moved with the pixels
                }
            }
            else if (before.Look == now.Look && before.Bounds == now.Bounds && !Spoils(now, area, move))
            {
                continue; // stays put outside the area, or one colour over all of it
            }

            AddMoved(before, move, kept);
            Add(now.Bounds);
        }

        for (var j = 0; j < previous.Count; j++)
        {
            if (!_matched[j])
            {
                AddMoved(previous[j], move, kept);
            }
        }

        // The strip the move uncovers, at the end the content comes from.
        Add(move.Dy > 0 ? new Rect(area.X, area.Y, area.Width, move.Dy)
            : move.Dy < 0 ? new Rect(area.X, area.YMax + move.Dy, area.Width, -move.Dy)
            : move.Dx > 0 ? new Rect(area.X, area.Y, move.Dx, area.Height)
            : new Rect(area.XMax + move.Dx, area.Y, -move.Dx, area.Height));

        FullWhenMostIsDamaged();
        Moved = Full ? null : new ScrollMove(area, move.Dx, move.Dy);
        return true;
    }

    private void IndexPrevious(IReadOnlyList<DrawnElement> previous)
    {
        _previousIndex.Clear();
        for (var j = 0; j < previous.Count; j++)
        {
            _previousIndex[previous[j].Element] = j;
            _matched[j] = false;
        }
    }

    /// <summary>
    /// Finds an element of this frame among the last one's (<paramref name="j"/>). False when it is
    /// new, its bounds then damaged, or when it swapped places in the drawing order with one drawn
    /// before it: where the two overlap the other one is now on top, so the whole window is damaged.
    /// </summary>
    private bool Match(in DrawnElement now, ref int lastMatched, out int j)
    {
        if (!_previousIndex.TryGetValue(now.Element, out j) || _matched[j])
        {
            Add(now.Bounds);
            return false;
        }

        _matched[j] = true;
        if (j < lastMatched)
        {
            Full = true;
            return false;
        }

        lastMatched = j;
        return true;
    }

    /// <summary>
    /// An element's old pixels: where the move took those inside the area and, unless the element
    /// lay in the area alone (clipped by the scrolled view), where they were.
    /// </summary>
    private void AddMoved(in DrawnElement before, ScrollMove move, Rect kept)
    {
        if (!before.Scrolled)
        {
            Add(before.Bounds);
        }

        Add(Shifted(before.Bounds, move.Dx, move.Dy).Intersect(kept));
    }

    /// <summary>
    /// Whether an element that stays put makes the area's moved pixels wrong: it shows in the area
    /// and its pixels change along the move there. A move along y copies within columns, so an
    /// element whose rows are all alike over the area's rows (a plain band) keeps them right, edges
    /// and corners of its columns included; a move along x likewise within rows.
    /// </summary>
    private static bool Spoils(in DrawnElement e, Rect area, ScrollMove move)
    {
        var b = e.Bounds;
        var overlaps = b.X < area.XMax && area.X < b.XMax && b.Y < area.YMax && area.Y < b.YMax && b.Width > 0 && b.Height > 0;
        if (!overlaps)
        {
            return false;
        }

        var s = e.Solid;
        if (s.Width <= 0 || s.Height <= 0)
        {
            return true;
        }

        return move.Dy != 0 ? !(s.Y <= area.Y && s.YMax >= area.YMax) : !(s.X <= area.X && s.XMax >= area.XMax);
    }

    private static Rect Shifted(Rect r, int dx, int dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>Damages one rectangle more (for the caller's own reasons, e.g. a test).</summary>
    public void Add(Rect r)
    {
        r = Snap(r).Intersect(Window);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        Keep(r);

        // Past the limit, the two rectangles whose common bounds add the least area are merged.
        while (_rects.Count > _maxRects)
        {
            int a = 0, b = 1;
            var least = float.MaxValue;
            for (var i = 0; i < _rects.Count; i++)
            {
                for (var j = i + 1; j < _rects.Count; j++)
                {
                    var grown = Area(Union(_rects[i], _rects[j])) - Area(_rects[i]) - Area(_rects[j]);
                    if (grown < least)
                    {
                        least = grown;
                        a = i;
                        b = j;
                    }
                }
            }

            var merged = Union(_rects[a], _rects[b]);
            _rects.RemoveAt(b);
            _rects.RemoveAt(a);
            Keep(merged);
        }
    }

    /// <summary>Adds a rectangle, merged with every rectangle it touches until it touches none.</summary>
    private void Keep(Rect r)
    {
        for (var k = _rects.Count - 1; k >= 0; k--)
        {
            var other = _rects[k];
            if (Touches(r, other))
            {
                r = Union(r, other);
                _rects.RemoveAt(k);
                k = _rects.Count; // look at the others again with the larger rectangle
            }
        }

        _rects.Add(r);
    }

    private static float Area(Rect r) => r.Width * r.Height;

    /// <summary>Drops one damaged rectangle: only for the check that a dropped rectangle is seen.</summary>
    public void DropFirst()
    {
        if (_rects.Count > 0)
        {
            _rects.RemoveAt(0);
        }
    }

    private static Rect Snap(Rect r)
    {
        var x0 = MathF.Floor(r.X);
        var y0 = MathF.Floor(r.Y);
        return new Rect(x0, y0, MathF.Ceiling(r.XMax) - x0, MathF.Ceiling(r.YMax) - y0);
    }

    private static bool Touches(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }
}
