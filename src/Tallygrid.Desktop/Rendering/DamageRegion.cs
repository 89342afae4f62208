using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Rendering;

/// <summary>One element of a frame's display list, as the damage comparison sees it.</summary>
/// <param name="Element">The graphic or particle burst drawn (compared by reference).</param>
/// <param name="Bounds">Every screen pixel the element may touch this frame, in whole pixels.</param>
/// <param name="Look">A digest of everything that decides those pixels (place, size, colour, picture, clip).</param>
internal readonly record struct DrawnElement(object Element, Rect Bounds, ulong Look);

/// <summary>
/// The part of the window whose pixels differ between the frame last presented and this one,
/// found by comparing the two frames' display lists: an element that moved, changed its look,
/// appeared or went away damages its old and its new bounds. When elements swap their drawing
/// order, or the damage covers most of the window, the whole window is damaged instead. The
/// damage is kept as a few disjoint-enough rectangles in whole pixels, clamped to the window.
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

    /// <summary>The window's rectangle.</summary>
    public Rect Window => new(0, 0, _width, _height);

    /// <summary>
    /// Compares this frame's display list with the last presented one. <paramref name="full"/>
    /// damages the whole window whatever the lists say (a resize, a new look, the first frame).
    /// </summary>
    public void Compare(IReadOnlyList<DrawnElement> previous, IReadOnlyList<DrawnElement> current, int width, int height, bool full)
    {
        _width = width;
        _height = height;
        _rects.Clear();
        Full = full;
        if (full)
        {
            return;
        }

        _previousIndex.Clear();
        if (_matched.Length < previous.Count)
        {
            _matched = new bool[Math.Max(previous.Count, _matched.Length * 2)];
        }

        for (var j = 0; j < previous.Count; j++)
        {
            _previousIndex[previous[j].Element] = j;
            _matched[j] = false;
        }

        var lastMatched = -1;
        for (var i = 0; i < current.Count && !Full; i++)
        {
            var now = current[i];
            if (!_previousIndex.TryGetValue(now.Element, out var j) || _matched[j])
            {
                Add(now.Bounds);
                continue;
            }

            _matched[j] = true;
            if (j < lastMatched)
            {
                // Two elements swapped places in the drawing order: where they overlap, the other
                // one is now on top.
                Full = true;
                break;
            }

            lastMatched = j;
            var before = previous[j];
            if (before.Look != now.Look || before.Bounds != now.Bounds)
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

        float area = 0;
        foreach (var r in _rects)
        {
            area += r.Width * r.Height;
        }

        if (area > FullShare * width * height)
        {
            Full = true;
            _rects.Clear();
        }
    }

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
