using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>The axis a <see cref="RecyclingList"/> lays its cells along.</summary>
public enum RecyclingListDirection
{
    /// <summary>Cells run top-down; cell sizes are heights.</summary>
    Vertical,

    /// <summary>Cells run left to right; cell sizes are widths.</summary>
    Horizontal,
}

/// <summary>
/// What a <see cref="RecyclingList"/> asks of the code that owns the data. The list calls it on
/// <see cref="RecyclingList.ReloadData"/> (count and sizes) and whenever a cell comes into view (its view).
/// </summary>
public interface IRecyclingListDataSource
{
    /// <summary>How many cells the list holds.</summary>
    int GetNumberOfCells(RecyclingList list);

    /// <summary>The length of one cell along the list's axis, in the content's units.</summary>
    float GetCellViewSize(RecyclingList list, int dataIndex);

    /// <summary>
    /// The view to show cell <paramref name="dataIndex"/>: normally one taken with
    /// <see cref="RecyclingList.GetCellView(SceneTemplate)"/> and bound to the item. Null leaves the
    /// cell empty (and is logged).
    /// </summary>
    RecyclingListView? GetCellView(RecyclingList list, int dataIndex, int cellIndex);
}

/// <summary>
/// Base of every view a <see cref="RecyclingList"/> shows; it sits on the root object of the
/// template the view was made from. The list sets <see cref="DataIndex"/> and <see cref="CellIndex"/>
/// before handing a view to its data source, so a view knows its place while it binds.
/// </summary>
public abstract class RecyclingListView : SceneComponent
{
    /// <summary>The index of the cell this view shows; the list does not loop, so it equals <see cref="DataIndex"/>. -1 before the first use.</summary>
    public int CellIndex { get; set; } = -1;

    /// <summary>The index of the data item this view shows; -1 before the first use.</summary>
    public int DataIndex { get; set; } = -1;

    /// <summary>The template this view was made from; views are reused only for the same template.</summary>
    public SceneTemplate? Template { get; internal set; }

    /// <summary>The list that made this view.</summary>
    public RecyclingList? List { get; internal set; }

    /// <summary>Whether the list shows this view now (false while it waits to be reused).</summary>
    public bool IsInUse { get; internal set; }
}

/// <summary>
/// A scroll list that keeps views only for the cells in and near the viewport. It sits on the
/// object of a <see cref="UI.ScrollRect"/> (or is given one), sizes that scroll view's content to
/// the total length of all cells and places each view in the content top-down (left to right for a
/// horizontal list), in the content's coordinates: cell i starts at
/// <see cref="PaddingStart"/> + the sizes of the cells before it + <see cref="Spacing"/> between cells.
/// <para>
/// Views are made from <see cref="SceneTemplate"/>s through <see cref="GetCellView(SceneTemplate)"/>.
/// A view whose cell leaves the kept window (the viewport widened by <see cref="LookAhead"/> on both
/// sides) is recycled: up to <see cref="SpareViews"/> of them stay active, parked out of sight where
/// they were, so that a view leaving one end is reused at the other without being switched off and on;
/// the rest are deactivated. A reload or <see cref="ClearActive"/> deactivates every view it does not
/// show. While scrolling, the list allocates nothing once its views exist.
/// </para>
/// The content is expected to be a direct, unscaled child of the viewport; the list sets its anchors
/// (stretched across the list's axis, pinned at the start) and its length.
/// </summary>
public sealed class RecyclingList : SceneComponent
{
    private readonly Dictionary<SceneTemplate, List<RecyclingListView>> _recycled = new();
    private readonly List<RecyclingListView> _active = new();
    private readonly List<RecyclingListView> _spares = new();
    private readonly Action<Vector2> _onScrolled;
    private ScrollRect? _scrollRect;
    private ScrollRect? _subscribed;
    private float[] _starts = Array.Empty<float>();
    private float[] _sizes = Array.Empty<float>();
    private int _count;
    private float _total;
    private int _first;
    private int _last = -1;
    private int _bindingIndex = -1;
    private bool _busy;
    private bool _cleared;

    public RecyclingList() => _onScrolled = _ => Refresh(force: false, keepSpares: true);

    /// <summary>The scroll view whose content holds the cells; by default the one on this object.</summary>
    public ScrollRect? ScrollRect
    {
        get => _scrollRect ??= GameObject?.GetComponent<ScrollRect>();
        set
        {
            _scrollRect = value;
            if (IsLive)
            {
                Subscribe();
            }
        }
    }

    /// <summary>Where the list takes its cells from ("set data source"); takes effect at the next <see cref="ReloadData"/>.</summary>
    public IRecyclingListDataSource? DataSource { get; set; }

    public RecyclingListDirection Direction { get; set; } = RecyclingListDirection.Vertical;

    /// <summary>Gap between two cells, in content units.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first cell (above it, or left of it).</summary>
    public float PaddingStart { get; set; }

    /// <summary>Space after the last cell.</summary>
    public float PaddingEnd { get; set; }

    /// <summary>How far beyond each edge of the viewport cells keep a view, in content units.</summary>
    public float LookAhead { get; set; } = 50f;

    /// <summary>Recycled views kept active (parked out of sight) for quick reuse while scrolling.</summary>
    public int SpareViews { get; set; } = 2;

    /// <summary>The cell count read at the last reload.</summary>
    public int NumberOfCells => _count;

    /// <summary>The views shown now, in data-index order. Changes on every scroll that moves the window.</summary>
    public IReadOnlyList<RecyclingListView> ActiveViews => _active;

    /// <summary>The first and last data index that have a view now (last below first when none).</summary>
    public (int First, int Last) ActiveRange => (_first, _last);

    /// <summary>Every view this list has made and still holds, shown or waiting: for diagnostics.</summary>
    public int TotalViews
    {
        get
        {
            var total = _active.Count;
            foreach (var pool in _recycled.Values)
            {
                total += pool.Count;
            }

            return total;
        }
    }

    /// <summary>Length of all cells with padding and spacing: the content's length along the axis.</summary>
    public float ContentLength => _total;

    /// <summary>The viewport's length along the axis.</summary>
    public float ViewportLength
    {
        get
        {
            var scroll = ScrollRect;
            if (scroll == null)
            {
                return 0f;
            }

            var view = scroll.ViewportRect;
            return Direction == RecyclingListDirection.Vertical ? view.Height : view.Width;
        }
    }

    /// <summary>The largest <see cref="ScrollPosition"/>: how much longer the content is than the viewport.</summary>
    public float ScrollSize => MathF.Max(0f, _total - ViewportLength);

    /// <summary>
    /// How far the list is scrolled along its axis, 0 at the start. Setting it moves there at once,
    /// clamped to [0, <see cref="ScrollSize"/>], and updates the views.
    /// </summary>
    public float ScrollPosition
    {
        get
        {
            var scroll = ScrollRect;
            if (scroll?.Content == null)
            {
                return 0f;
            }

            var offset = scroll.ScrollOffset;
            return Direction == RecyclingListDirection.Vertical ? offset.Y : offset.X;
        }
        set
        {
            var scroll = ScrollRect;
            if (scroll?.Content == null)
            {
                return;
            }

            var offset = scroll.ScrollOffset;
            var clamped = Math.Clamp(value, 0f, ScrollSize);
            scroll.ScrollOffset = Direction == RecyclingListDirection.Vertical
                ? new Vector2(offset.X, clamped)
                : new Vector2(clamped, offset.Y);
            Refresh(force: false, keepSpares: true);
        }
    }

    /// <summary>Where cell <paramref name="dataIndex"/> starts along the axis, in content units (as of the last reload).</summary>
    public float GetCellStart(int dataIndex) => _starts[CheckIndex(dataIndex)];

    /// <summary>The size of cell <paramref name="dataIndex"/> along the axis (as of the last reload).</summary>
    public float GetCellSize(int dataIndex) => _sizes[CheckIndex(dataIndex)];

    /// <summary>
    /// Reads the cell count and sizes again from the data source, sizes the content, scrolls to
    /// <paramref name="scrollPositionFactor"/> (0 the start, 1 the end) and binds every cell in view
    /// anew. Views of the cells that no longer show are deactivated.
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        var scroll = ScrollRect;
        var content = scroll?.Content;
        _busy = true;
        _cleared = false;
        try
        {
            RecycleAllActive();
            ReadCells();
            if (scroll != null && content != null)
            {
                Configure(scroll, content);
                scroll.StopMovement();
                var target = Math.Clamp(scrollPositionFactor, 0f, 1f) * ScrollSize;
                var offset = scroll.ScrollOffset;
                scroll.ScrollOffset = Direction == RecyclingListDirection.Vertical
                    ? new Vector2(offset.X, target)
                    : new Vector2(target, offset.Y);
            }
        }
        finally
        {
            _busy = false;
        }

        Refresh(force: true, keepSpares: false);
    }

    /// <summary>
    /// Scrolls at once so that the point <paramref name="cellOffset"/> of the cell (0 its start, 1 its
    /// end) stands at the point <paramref name="scrollerOffset"/> of the viewport (0 its start, 1 its
    /// end), as far as the ends of the content allow. With <paramref name="useSpacing"/> the cell
    /// counts half the spacing on each side as its own. The index is clamped to the cells.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f, bool useSpacing = true)
    {
        if (_count == 0)
        {
            return;
        }

        dataIndex = Math.Clamp(dataIndex, 0, _count - 1);
        var start = _starts[dataIndex];
        var size = _sizes[dataIndex];
        if (useSpacing)
        {
            start -= Spacing / 2f;
            size += Spacing;
        }

        ScrollRect?.StopMovement();
        ScrollPosition = start + cellOffset * size - scrollerOffset * ViewportLength;
    }

    /// <summary>
    /// Recycles and deactivates every view. The list then shows nothing, whatever the scroll
    /// position, until the next <see cref="ReloadData"/>.
    /// </summary>
    public void ClearActive()
    {
        RecycleAllActive();
        _first = 0;
        _last = -1;
        _cleared = true;
        DeactivateSpares(0);
    }

    /// <summary>
    /// A view made from <paramref name="template"/>: a recycled one when there is one (active when
    /// handed out), otherwise a new copy under the content. For data sources: the list sets its
    /// indices and places it once the data source returns it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template's root has no <see cref="RecyclingListView"/>.</exception>
    public RecyclingListView GetCellView(SceneTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var view = TakeRecycled(template) ?? MakeView(template);
        if (_bindingIndex >= 0)
        {
            view.DataIndex = _bindingIndex;
            view.CellIndex = _bindingIndex;
        }

        if (!view.GameObject.ActiveSelf)
        {
            view.GameObject.SetActive(true);
        }

        return view;
    }

    /// <summary>The view shown for <paramref name="dataIndex"/>, or null when that cell has none now.</summary>
    public RecyclingListView? GetCellViewAtDataIndex(int dataIndex)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].DataIndex == dataIndex)
            {
                return _active[i];
            }
        }

        return null;
    }

    /// <summary>Brings the views up to date with the scroll position and viewport size now (the list also does this by itself).</summary>
    public void RefreshActiveCellViews() => Refresh(force: false, keepSpares: true);

    protected internal override void OnEnable() => Subscribe();

    protected internal override void OnDisable()
    {
        _subscribed?.OnValueChanged.RemoveListener(_onScrolled);
        _subscribed = null;
    }

    /// <summary>Catches what moves the window without a scroll report (a resized viewport).</summary>
    protected internal override void LateUpdate() => Refresh(force: false, keepSpares: true);

    private void Subscribe()
    {
        var scroll = ScrollRect;
        if (scroll == _subscribed)
        {
            return;
        }

        _subscribed?.OnValueChanged.RemoveListener(_onScrolled);
        _subscribed = scroll;
        _subscribed?.OnValueChanged.AddListener(_onScrolled);
    }

    private int CheckIndex(int dataIndex)
    {
        if ((uint)dataIndex >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(dataIndex), dataIndex, $"the list has {_count} cells");
        }

        return dataIndex;
    }

    private void ReadCells()
    {
        var source = DataSource;
        _count = Math.Max(0, source?.GetNumberOfCells(this) ?? 0);
        if (_starts.Length < _count)
        {
            _starts = new float[_count];
            _sizes = new float[_count];
        }

        var position = PaddingStart;
        for (var i = 0; i < _count; i++)
        {
            var size = source!.GetCellViewSize(this, i);
            size = float.IsFinite(size) ? MathF.Max(0f, size) : 0f;
            _starts[i] = position;
            _sizes[i] = size;
            position += size;
            if (i < _count - 1)
            {
                position += Spacing;
            }
        }

        _total = _count == 0 ? 0f : position + PaddingEnd;
    }

    /// <summary>Pins the content at the viewport's start, stretched across the axis, as long as the cells.</summary>
    private void Configure(ScrollRect scroll, RectTransform content)
    {
        if (Direction == RecyclingListDirection.Vertical)
        {
            scroll.Vertical = true;
            scroll.Horizontal = false;
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(1f, 0f);
            content.Pivot = Vector2.Zero;
            content.SizeDelta = new Vector2(0f, _total);
            content.AnchoredPosition = new Vector2(0f, content.AnchoredPosition.Y);
        }
        else
        {
            scroll.Horizontal = true;
            scroll.Vertical = false;
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = Vector2.Zero;
            content.SizeDelta = new Vector2(_total, 0f);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
        }
    }

    /// <summary>
    /// Makes the shown views match the kept window: recycles views that left it and asks the data
    /// source for cells that entered it. With <paramref name="force"/> the range is rebuilt even when
    /// it did not move; without <paramref name="keepSpares"/> no recycled view stays active.
    /// </summary>
    private void Refresh(bool force, bool keepSpares)
    {
        if (_busy || GameObject == null || (_cleared && !force))
        {
            return;
        }

        var content = ScrollRect?.Content;
        if (content == null)
        {
            return;
        }

        var position = ScrollPosition;
        var windowStart = position - LookAhead;
        var windowEnd = position + ViewportLength + LookAhead;
        var first = FirstEndingAfter(windowStart);
        var last = LastStartingBefore(windowEnd);
        if (!force && first == _first && last == _last)
        {
            return;
        }

        _busy = true;
        try
        {
            for (var i = _active.Count - 1; i >= 0; i--)
            {
                var view = _active[i];
                if (view.DataIndex < first || view.DataIndex > last || view.GameObject.IsDestroyed)
                {
                    _active.RemoveAt(i);
                    Recycle(view);
                }
            }

            // _active stays sorted by data index: walk the range and fill the gaps in place.
            var slot = 0;
            for (var index = first; index <= last; index++)
            {
                if (slot < _active.Count && _active[slot].DataIndex == index)
                {
                    slot++;
                    continue;
                }

                var view = BindCell(index, content);
                if (view != null)
                {
                    _active.Insert(slot, view);
                    slot++;
                }
            }

            _first = first;
            _last = last;
            DeactivateSpares(keepSpares ? Math.Max(0, SpareViews) : 0);
        }
        finally
        {
            _busy = false;
        }
    }

    private RecyclingListView? BindCell(int index, RectTransform content)
    {
        RecyclingListView? view;
        _bindingIndex = index;
        try
        {
            view = DataSource?.GetCellView(this, index, index);
        }
        finally
        {
            _bindingIndex = -1;
        }

        if (view == null || view.GameObject.IsDestroyed)
        {
            Runtime.Log.Write(Platform.LogLevel.Error, $"RecyclingList '{Name}': no view for cell {index}");
            return null;
        }

        // A view the data source took but did not get through GetCellView is still pooled or spare.
        RemoveFromPools(view);
        view.DataIndex = index;
        view.CellIndex = index;
        view.IsInUse = true;
        view.List = this;
        if (view.GameObject.Parent != content.GameObject)
        {
            view.GameObject.SetParent(content.GameObject);
        }

        if (!view.GameObject.ActiveSelf)
        {
            view.GameObject.SetActive(true);
        }

        Place(view.Transform, _starts[index], _sizes[index]);
        return view;
    }

    private void Place(RectTransform t, float start, float size)
    {
        var pivot = t.Pivot;
        if (Direction == RecyclingListDirection.Vertical)
        {
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = new Vector2(1f, 0f);
            t.SizeDelta = new Vector2(0f, size);
            t.AnchoredPosition = new Vector2(0f, start + size * pivot.Y);
        }
        else
        {
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = new Vector2(0f, 1f);
            t.SizeDelta = new Vector2(size, 0f);
            t.AnchoredPosition = new Vector2(start + size * pivot.X, 0f);
        }
    }

    /// <summary>The first cell whose end lies after <paramref name="edge"/> (the count when none).</summary>
    private int FirstEndingAfter(float edge)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_starts[mid] + _sizes[mid] > edge)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    /// <summary>The last cell that starts before <paramref name="edge"/> (-1 when none).</summary>
    private int LastStartingBefore(float edge)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_starts[mid] < edge)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo - 1;
    }

    private void RecycleAllActive()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            Recycle(_active[i]);
        }

        _active.Clear();
    }

    /// <summary>Puts a view back for reuse; it stays active (a spare) until <see cref="DeactivateSpares"/>.</summary>
    private void Recycle(RecyclingListView view)
    {
        view.IsInUse = false;
        if (view.GameObject.IsDestroyed || view.Template == null)
        {
            return;
        }

        PoolOf(view.Template).Add(view);
        if (view.GameObject.ActiveSelf)
        {
            _spares.Add(view);
        }
    }

    /// <summary>Deactivates the oldest spares beyond <paramref name="keep"/>, and any spare parked inside the shown range.</summary>
    private void DeactivateSpares(int keep)
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (spare.GameObject.IsDestroyed)
            {
                _spares.RemoveAt(i);
            }
            else if (spare.DataIndex >= _first && spare.DataIndex <= _last)
            {
                _spares.RemoveAt(i);
                spare.GameObject.SetActive(false);
            }
        }

        while (_spares.Count > keep)
        {
            var spare = _spares[0];
            _spares.RemoveAt(0);
            spare.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// A recycled view of <paramref name="template"/>: the one that last showed the cell being bound
    /// if it waits, else an active spare, else any; destroyed views are dropped on the way.
    /// </summary>
    private RecyclingListView? TakeRecycled(SceneTemplate template)
    {
        if (!_recycled.TryGetValue(template, out var pool))
        {
            return null;
        }

        var pick = -1;
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            var view = pool[i];
            if (view.GameObject.IsDestroyed)
            {
                pool.RemoveAt(i);
                _spares.Remove(view);
                if (pick > i)
                {
                    pick--;
                }

                continue;
            }

            if (_bindingIndex >= 0 && view.DataIndex == _bindingIndex)
            {
                pick = i;
                break;
            }

            if (pick < 0 || (view.GameObject.ActiveSelf && !pool[pick].GameObject.ActiveSelf))
            {
                pick = i;
            }
        }

        if (pick < 0)
        {
            return null;
        }

        var taken = pool[pick];
        pool.RemoveAt(pick);
        _spares.Remove(taken);
        return taken;
    }

    private void RemoveFromPools(RecyclingListView view)
    {
        if (view.Template != null && _recycled.TryGetValue(view.Template, out var pool))
        {
            pool.Remove(view);
        }

        _spares.Remove(view);
    }

    private RecyclingListView MakeView(SceneTemplate template)
    {
        var parent = ScrollRect?.Content?.GameObject ?? GameObject;
        var root = template.Instantiate(Runtime, parent);
        var view = root.GetComponent<RecyclingListView>();
        if (view == null)
        {
            Runtime.DestroyImmediate(root);
            throw new InvalidOperationException(
                $"template '{template.Name}' has no {nameof(RecyclingListView)} on its root object");
        }

        view.Template = template;
        view.List = this;
        return view;
    }

    private List<RecyclingListView> PoolOf(SceneTemplate template)
    {
        if (!_recycled.TryGetValue(template, out var pool))
        {
            pool = new List<RecyclingListView>();
            _recycled[template] = pool;
        }

        return pool;
    }
}
