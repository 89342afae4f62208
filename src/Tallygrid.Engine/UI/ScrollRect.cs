using System.Numerics;
using Tallygrid.Engine.Input;

namespace Tallygrid.Engine.UI;

/// <summary>
/// A scroll view: moves <see cref="Content"/> behind <see cref="Viewport"/> (put a
/// <see cref="RectMask"/> on the viewport to clip it) by dragging, by the wheel and, after a drag,
/// by inertia that slows down by <see cref="DecelerationRate"/>. Movement is clamped: the content
/// never leaves the viewport's edges, and content smaller than the viewport rests at the start.
/// <para>
/// Positions are measured as <see cref="ScrollOffset"/>: how far the content's top-left corner lies
/// left of and above the viewport's, in the viewport's units (0 at the start, growing while scrolling
/// right or down, up to <see cref="MaxScrollOffset"/>). <see cref="NormalizedPosition"/> is the same
/// as a share of the maximum: (0, 0) is the top-left end, (1, 1) the bottom-right end.
/// Inertia runs on unscaled time, so scrolling works while the game's time is stopped.
/// </para>
/// </summary>
public sealed class ScrollRect : SceneComponent,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _dragStartOffset;
    private Vector2 _previousOffset;
    private Vector2 _reportedOffset;

    /// <summary>The moving rectangle; typically a child of the viewport holding the items.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null uses this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second of inertia (0: stops at once, 1: never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Current speed of <see cref="ScrollOffset"/>, in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Whether a drag is moving the content now.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>
    /// Fired with <see cref="NormalizedPosition"/> whenever the scroll offset changed: at once for
    /// drags, the wheel and code that sets the position; in the late tick for inertia and for
    /// changes of the content made elsewhere (its size or position).
    /// </summary>
    public WiredCallback<Vector2> OnValueChanged { get; } = new();

    private RectTransform ViewTransform => Viewport ?? Transform;

    /// <summary>The viewport's rectangle in its own space.</summary>
    public Rect ViewportRect => ViewTransform.LocalRect;

    /// <summary>The content's bounds in the viewport's space.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (Content == null)
            {
                return default;
            }

            Matrix3x2.Invert(ViewTransform.LocalToWorld, out var worldToView);
            var m = Content.LocalToWorld * worldToView;
            var r = Content.LocalRect;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The largest offset on each axis: how much longer the content is than the viewport (0 when shorter).</summary>
    public Vector2 MaxScrollOffset
    {
        get
        {
            var content = ContentBounds;
            var view = ViewportRect;
            return new Vector2(MathF.Max(0f, content.Width - view.Width), MathF.Max(0f, content.Height - view.Height));
        }
    }

    /// <summary>
    /// How far the content is scrolled (see the class summary). Setting it moves the content at once,
    /// clamped to [0, <see cref="MaxScrollOffset"/>]; an axis that does not scroll keeps its value.
    /// </summary>
    public Vector2 ScrollOffset
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var content = ContentBounds;
            var view = ViewportRect;
            return new Vector2(view.X - content.X, view.Y - content.Y);
        }
        set
        {
            MoveTo(value);
            Report();
        }
    }

    /// <summary>
    /// The offset as a share of <see cref="MaxScrollOffset"/>, 0 to 1 per axis (0 on an axis with no
    /// room to scroll). Setting it scrolls there at once.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var offset = ScrollOffset;
            var max = MaxScrollOffset;
            return new Vector2(max.X > 0f ? Math.Clamp(offset.X / max.X, 0f, 1f) : 0f,
                max.Y > 0f ? Math.Clamp(offset.Y / max.Y, 0f, 1f) : 0f);
        }
        set => ScrollOffset = Vector2.Multiply(Vector2.Clamp(value, Vector2.Zero, Vector2.One), MaxScrollOffset);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Ends any inertia (the content stays where it is).</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Scrolls at once, as little as needed, so that <paramref name="screenRect"/> (screen pixels, a
    /// control inside the content) lies wholly in the viewport with <paramref name="margin"/> pixels
    /// to spare on each side; a rectangle larger than the viewport shows its start. Inertia stops.
    /// </summary>
    public void Reveal(Rect screenRect, float margin = 0f)
    {
        if (Content == null)
        {
            return;
        }

        var view = ViewTransform.WorldRect;
        var scale = MathF.Max(1e-5f, ViewTransform.WorldScale);
        var wanted = ScrollOffset;
        if (Horizontal)
        {
            wanted.X += Shift(screenRect.X - margin, screenRect.XMax + margin, view.X, view.XMax) / scale;
        }

        if (Vertical)
        {
            wanted.Y += Shift(screenRect.Y - margin, screenRect.YMax + margin, view.Y, view.YMax) / scale;
        }

        Velocity = Vector2.Zero;
        ScrollOffset = wanted;

        // How far the view must move along one axis so that [start, end] lies inside [viewStart, viewEnd].
        static float Shift(float start, float end, float viewStart, float viewEnd)
        {
            if (start < viewStart || end - start > viewEnd - viewStart)
            {
                return start - viewStart;
            }

            return end > viewEnd ? end - viewEnd : 0f;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content == null)
        {
            return;
        }

        IsDragging = true;
        Velocity = Vector2.Zero;
        // From the press point, not where the drag threshold was passed: the content stays under the finger.
        _pointerStart = ViewTransform.ScreenToLocal(eventData.PressPosition);
        _dragStartOffset = ScrollOffset;
        _previousOffset = _dragStartOffset;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || eventData.Button != PointerButton.Left)
        {
            return;
        }

        var moved = ViewTransform.ScreenToLocal(eventData.Position) - _pointerStart;
        MoveTo(_dragStartOffset - moved);
        Report();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            IsDragging = false;
        }
    }

    /// <summary>The wheel: positive y scrolls up (towards the start); a one-axis view takes the larger of x and y.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        if (Vertical && !Horizontal)
        {
            delta = new Vector2(0f, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        }
        else if (Horizontal && !Vertical)
        {
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        }

        MoveTo(ScrollOffset - delta * ScrollSensitivity);
        Report();
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        var dt = Runtime.Time.UnscaledDeltaTime;
        var offset = ScrollOffset;
        if (IsDragging)
        {
            if (Inertia && dt > 0f)
            {
                // Smoothed speed of the drag, so that the release carries on at about the hand's speed.
                var speed = (offset - _previousOffset) / dt;
                Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Velocity != Vector2.Zero)
        {
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
            else if (dt > 0f)
            {
                var v = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                v = new Vector2(MathF.Abs(v.X) < 1f ? 0f : v.X, MathF.Abs(v.Y) < 1f ? 0f : v.Y);
                var target = offset + v * dt;
                var reached = MoveTo(target);

                // Hitting an end stops that axis.
                Velocity = new Vector2(reached.X != target.X ? 0f : v.X, reached.Y != target.Y ? 0f : v.Y);
            }
        }

        // The content may have grown, shrunk or been moved elsewhere: keep it in bounds.
        MoveTo(ScrollOffset);
        _previousOffset = ScrollOffset;
        Report();
    }

    /// <summary>Moves the scrolling axes to <paramref name="wanted"/> clamped; returns the offset reached.</summary>
    private Vector2 MoveTo(Vector2 wanted)
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var current = ScrollOffset;
        var max = MaxScrollOffset;
        var next = new Vector2(
            Horizontal ? Math.Clamp(wanted.X, 0f, max.X) : current.X,
            Vertical ? Math.Clamp(wanted.Y, 0f, max.Y) : current.Y);
        var delta = next - current;
        if (delta == Vector2.Zero)
        {
            return next;
        }

        // The content moves opposite to the offset; turn the viewport-space move into its parent's units.
        var world = Vector2.TransformNormal(-delta, ViewTransform.LocalToWorld);
        var parentToWorld = Content.Parent?.LocalToWorld ?? Matrix3x2.Identity;
        Matrix3x2.Invert(parentToWorld, out var worldToParent);
        Content.AnchoredPosition += Vector2.TransformNormal(world, worldToParent);
        return next;
    }

    private void Report()
    {
        var offset = ScrollOffset;
        if (offset == _reportedOffset)
        {
            return;
        }

        _reportedOffset = offset;
        OnValueChanged.Invoke(NormalizedPosition);
    }
}
