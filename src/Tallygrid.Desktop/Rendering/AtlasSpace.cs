namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The free space of an atlas, handed out as rectangles and never given back one by one
/// (<see cref="Clear"/> empties it whole). It keeps the skyline: for every column range, the lowest
/// row still free below everything placed there; a rectangle goes where its top is highest up the
/// atlas (leftmost among equals), resting on what is placed already. Pictures of mixed heights then
/// pack closely, without the rows a shelf of fixed height leaves empty beside its shorter entries,
/// so an atlas holds a screen's pictures in fewer rows (<see cref="UsedRows"/>). No GL: safe
/// anywhere; no allocation once its list has grown.
/// </summary>
internal sealed class AtlasSpace
{
    private readonly List<Run> _skyline = new();
    private readonly int _reservedWidth;
    private readonly int _reservedHeight;

    /// <param name="width">Width of the space, in pixels.</param>
    /// <param name="height">Height of the space, in pixels.</param>
    /// <param name="reservedWidth">Width of a rectangle kept at the top-left corner (the atlas's white texel, with its gap).</param>
    /// <param name="reservedHeight">Height of that rectangle.</param>
    public AtlasSpace(int width, int height, int reservedWidth = 0, int reservedHeight = 0)
    {
        Width = width;
        Height = height;
        _reservedWidth = Math.Clamp(reservedWidth, 0, width);
        _reservedHeight = Math.Clamp(reservedHeight, 0, height);
        Clear();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top that hold anything (the reserved corner included).</summary>
    public int UsedRows { get; private set; }

    /// <summary>Gives all the space back (the reserved corner stays).</summary>
    public void Clear()
    {
        _skyline.Clear();
        if (_reservedWidth > 0 && _reservedHeight > 0)
        {
            _skyline.Add(new Run(0, _reservedWidth, _reservedHeight));
        }

        if (_reservedWidth < Width)
        {
            _skyline.Add(new Run(_reservedWidth, Width - _reservedWidth, 0));
        }

        UsedRows = _reservedWidth > 0 ? _reservedHeight : 0;
    }

    /// <summary>Places a <paramref name="width"/> x <paramref name="height"/> rectangle; false, with nothing changed, when it does not fit.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
        {
            return false;
        }

        var best = -1;
        var bestTop = int.MaxValue;
        for (var i = 0; i < _skyline.Count && _skyline[i].X + width <= Width; i++)
        {
            // The rectangle starting at this run rests on the highest run under its width.
            var top = 0;
            var covered = 0;
            for (var j = i; covered < width; j++)
            {
                top = Math.Max(top, _skyline[j].Top);
                covered += _skyline[j].Width;
            }

            if (top < bestTop && top + height <= Height)
            {
                best = i;
                bestTop = top;
            }
        }

        if (best < 0)
        {
            return false;
        }

        x = _skyline[best].X;
        y = bestTop;
        Raise(best, width, bestTop + height);
        UsedRows = Math.Max(UsedRows, bestTop + height);
        return true;
    }

    /// <summary>Sets the skyline to <paramref name="top"/> over <paramref name="width"/> columns from run <paramref name="first"/>'s start.</summary>
    private void Raise(int first, int width, int top)
    {
        var x = _skyline[first].X;
        var end = x + width;

        // Runs wholly under the rectangle go; one it covers in part keeps its right-hand rest.
        var last = first;
        while (last < _skyline.Count && _skyline[last].X + _skyline[last].Width <= end)
        {
            last++;
        }

        if (last < _skyline.Count && _skyline[last].X < end)
        {
            var r = _skyline[last];
            _skyline[last] = new Run(end, r.X + r.Width - end, r.Top);
        }

        _skyline.RemoveRange(first, last - first);
        _skyline.Insert(first, new Run(x, width, top));

        // Neighbours at the same height become one run.
        if (first + 1 < _skyline.Count && _skyline[first + 1].Top == top)
        {
            _skyline[first] = new Run(x, width + _skyline[first + 1].Width, top);
            _skyline.RemoveAt(first + 1);
        }

        if (first > 0 && _skyline[first - 1].Top == top)
        {
            var left = _skyline[first - 1];
            _skyline[first - 1] = new Run(left.X, left.Width + _skyline[first].Width, top);
            _skyline.RemoveAt(first);
        }
    }

    /// <summary>Columns <see cref="X"/> to X + <see cref="Width"/>, free from row <see cref="Top"/> down.</summary>
    private readonly record struct Run(int X, int Width, int Top);
}
