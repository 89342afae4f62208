using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.UI;

/// <summary>One page in a visibility report of <see cref="UIScrollSnap"/>.</summary>
public sealed class ScrollSnapSendData
{
    /// <summary>The page holder.</summary>
    public SceneObject obj = null!;

    /// <summary>Whether the page is near the screen (its owner fills it then, and empties it otherwise).</summary>
    public bool visible;

    /// <summary>The page's index, from 0.</summary>
    public int index;
}

/// <summary>
/// Turns a horizontal scroll view into a row of equal pages swiped one at a time: a short, quick
/// drag moves one page, any other drag glides to the nearest page. It makes the empty page holders
/// itself (their size is the grid layout's cell size, the gap its horizontal spacing), reports
/// after every movement which pages are near the screen, and reports the page a glide heads for.
/// Until the viewport has a width, the pages wait for the layout and are placed on the first frame
/// it has one.
/// </summary>
public sealed class UIScrollSnap : SceneComponent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float smoothScroll = 0.1f;
    public ScrollRect? scrollRectComponent;
    public GridLayoutGroup? gridLayoutGroup;
    public int totalPage = 3;

    /// <summary>Visibility report of every page, in page order (the list is reused from report to report).</summary>
    public WiredCallback<List<ScrollSnapSendData>> OnScrollChangeValue = new();

    /// <summary>The page a glide heads for, fired when the glide starts.</summary>
    public WiredCallback<int> OnCurrentPage = new();

    public readonly List<RectTransform> poolsContainer = new();
    public readonly List<Vector2> pagePositions = new();
    public RectTransform? container;
    public int currentPage;
    public bool resetPagePosition;
    public Vector2 velocity;
    public bool updateRefeshPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private bool _dragging;
    private double _timeStamp;
    private Vector2 _startPosition;
    private RectTransform? rectScrollRect;
    private readonly List<ScrollSnapSendData> _report = new();

    public int GetCurrentPage => currentPage;

    public int GetTotalPage => totalPage;

    public IReadOnlyList<RectTransform> GetPoolsContainer => poolsContainer;

    public RectTransform? GetRectScrollRect => rectScrollRect ??= scrollRectComponent?.Transform;

    /// <summary>Whether a glide is running.</summary>
    public bool IsGliding => _lerp;

    /// <summary>Makes <paramref name="totalPage"/> empty holders and places them; the owner then calls <see cref="SetPage"/>.</summary>
    public void Setup(int totalPage)
    {
        poolsContainer.Clear();
        this.totalPage = totalPage;
        container = scrollRectComponent?.Content;
        var cell = gridLayoutGroup?.CellSize ?? new Vector2(100f, 100f);
        for (var i = 1; i <= totalPage && container != null; i++)
        {
            var holder = Runtime.CreateObject("page_" + i, container.GameObject);
            holder.Transform.AnchorMin = Vector2.Zero;
            holder.Transform.AnchorMax = Vector2.Zero;
            holder.Transform.Pivot = Vector2.Zero;
            holder.Transform.SizeDelta = cell;
            var image = holder.AddComponent<Image>();
            image.Color = new Color(0f, 0f, 0f, 0f);
            poolsContainer.Add(holder.Transform);
        }

        _lerp = false;
        SetPagePositions();
    }

    private void SetPagePositions()
    {
        pagePositions.Clear();
        var view = GetRectScrollRect;
        var width = view?.LocalRect.Width ?? 0f;
        var w = width + (gridLayoutGroup?.Spacing.X ?? 0f);

        // A viewport without width has not been laid out yet: the gap alone is no page step.
        if (width <= 0f || w <= 0f || view == null)
        {
            resetPagePosition = true;
            return;
        }

        resetPagePosition = false;
        for (var i = 0; i < totalPage && i < poolsContainer.Count; i++)
        {
            poolsContainer[i].AnchoredPosition = new Vector2(w * i, 0f);
            pagePositions.Add(new Vector2(-w * i, 0f));
        }

        // The content spans every page, so the scroll view lets it move from the first to the last.
        if (container != null)
        {
            container.SizeDelta = new Vector2(w * Math.Max(0, totalPage - 1) + view.LocalRect.Width, container.SizeDelta.Y);
        }
    }

    /// <summary>Jumps to page <paramref name="aPageIndex"/> (an index outside the pages only becomes the current page).</summary>
    public void SetPage(int aPageIndex)
    {
        currentPage = aPageIndex;
        if (aPageIndex < 0 || aPageIndex >= pagePositions.Count)
        {
            return;
        }

        ScrollRectEnabled(true);
        SetScrollPosition(pagePositions[aPageIndex]);
        OnScrollChangeValue.Invoke(VisiblePages());
    }

    public void OnNextPage(bool updateRefeshPage)
    {
        LerpToPage(currentPage + 1);
        this.updateRefeshPage = updateRefeshPage;
    }

    public void OnPrevPage(bool updateRefeshPage)
    {
        LerpToPage(currentPage - 1);
        this.updateRefeshPage = updateRefeshPage;
    }

    public void NotifyLayoutChange()
    {
        SetPagePositions();
        SetPage(currentPage);
    }

    public void SetScrollPosition(Vector2 position)
    {
        if (container != null)
        {
            container.AnchoredPosition = position;
        }
    }

    public void ScrollRectEnabled(bool enabled)
    {
        if (scrollRectComponent != null)
        {
            scrollRectComponent.Enabled = enabled;
        }
    }

    /// <summary>
    /// One record per holder: visible when its middle lies from 0.3 screen widths left of the
    /// screen to 0.4 widths right of it.
    /// </summary>
    public List<ScrollSnapSendData> VisiblePages()
    {
        while (_report.Count < poolsContainer.Count)
        {
            _report.Add(new ScrollSnapSendData());
        }

        if (_report.Count > poolsContainer.Count)
        {
            _report.RemoveRange(poolsContainer.Count, _report.Count - poolsContainer.Count);
        }

        var screenWidth = MathF.Max(1f, Runtime.Screen.Width);
        for (var i = 0; i < poolsContainer.Count; i++)
        {
            // Measured at the page's middle, so the pages on both sides of the one shown count as near.
            var x = poolsContainer[i].WorldRect.Center.X / screenWidth;
            var entry = _report[i];
            entry.obj = poolsContainer[i].GameObject;
            entry.visible = x >= -0.3f && x < 1.4f;
            entry.index = i;
        }

        return _report;
    }

    /// <summary>The page whose position is nearest the content's (the first on a tie); the current page without positions.</summary>
    public int GetNearestPage()
    {
        if (pagePositions.Count == 0 || container == null)
        {
            return currentPage;
        }

        var position = container.AnchoredPosition;
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(position, pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    /// <summary>Glides to page <paramref name="aPageIndex"/>, clamped to the pages.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (pagePositions.Count == 0)
        {
            return;
        }

        aPageIndex = Math.Clamp(aPageIndex, 0, pagePositions.Count - 1);
        _lerpTo = pagePositions[aPageIndex];
        _lerp = true;
        currentPage = aPageIndex;
        velocity = Vector2.Zero;
        OnCurrentPage.Invoke(aPageIndex);
    }

    protected override void Update()
    {
        if (resetPagePosition)
        {
            SetPagePositions();
            if (!resetPagePosition)
            {
                SetPage(currentPage);
            }

            _lerp = false;
            return;
        }

        if (!_lerp || container == null)
        {
            return;
        }

        container.AnchoredPosition = SmoothDamp(container.AnchoredPosition, _lerpTo, ref velocity, smoothScroll, Runtime.Time.DeltaTime);
        if (Vector2.Distance(container.AnchoredPosition, _lerpTo) < 1f)
        {
            container.AnchoredPosition = _lerpTo;
            _lerp = false;
            updateRefeshPage = false;
            ScrollRectEnabled(true);
            if (scrollRectComponent != null)
            {
                scrollRectComponent.Velocity = Vector2.Zero;
            }
        }

        if (updateRefeshPage)
        {
            OnScrollChangeValue.Invoke(VisiblePages());
        }
    }

    // A press may start a drag: the scroll view must be on to take it with the pointer.
    public void OnInitializePotentialDrag(PointerEventData eventData) => ScrollRectEnabled(true);

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        _dragging = false;
        ScrollRectEnabled(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Runtime.Time.UnscaledTime;
            _startPosition = container?.AnchoredPosition ?? Vector2.Zero;
        }

        OnScrollChangeValue.Invoke(VisiblePages());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var d = _startPosition.X - (container?.AnchoredPosition.X ?? 0f);
        var elapsed = Runtime.Time.UnscaledTime - _timeStamp;
        if (elapsed < fastSwipeThresholdTime && MathF.Abs(d) > fastSwipeThresholdDistance)
        {
            LerpToPage(d > 0f ? currentPage + 1 : currentPage - 1);
            updateRefeshPage = false;
        }
        else
        {
            LerpToPage(GetNearestPage());
        }

        ScrollRectEnabled(false);
        _dragging = false;
    }

    /// <summary>Critically damped approach of <paramref name="target"/> (no speed limit), carrying <paramref name="speed"/>.</summary>
    internal static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 speed, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * deltaTime;
        speed = (speed - omega * temp) * exp;
        var output = target + (change + temp) * exp;

        // No overshoot past the target.
        if (Vector2.Dot(target - current, output - target) > 0f)
        {
            output = target;
            speed = Vector2.Zero;
        }

        return output;
    }
}
