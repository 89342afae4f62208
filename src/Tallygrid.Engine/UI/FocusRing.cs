using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Draws the keyboard focus: an outlined rounded rectangle around the focused control's target
/// graphic, hidden while nothing is focused. It sits on an object of its own under a canvas that
/// draws above everything the focus can reach (the popups, the ads), follows the control every late
/// tick (controls move: popups scale in, lists scroll) and never takes the pointer.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class FocusRing : SceneComponent
{
    private Image? _image;

    /// <summary>The ring's colour (the game's accent).</summary>
    public Color Color { get; set; } = new(0.16f, 0.62f, 0.56f, 1f);

    /// <summary>Line width, in canvas units of the ring's canvas.</summary>
    public float Width { get; set; } = 7f;

    /// <summary>Space between the control and the ring, in the same units.</summary>
    public float Gap { get; set; } = 8f;

    /// <summary>
    /// A parent of the ring with a <see cref="RectMask"/>, sized every late tick to the area the
    /// focused control is drawn in (a list's viewport): the ring is cut where the control is cut,
    /// and never drawn over what lies beyond the list. Null: the ring is never cut.
    /// </summary>
    public RectTransform? Clip { get; set; }

    /// <summary>The control the ring stands around now, or null.</summary>
    public Button? Around { get; private set; }

    protected internal override void Awake()
    {
        _image = GameObject.GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        _image.Color = Color;
        _image.OutlineWidth = Width;
        _image.RaycastTarget = false;
        _image.Enabled = false;
        Transform.AnchorMin = Vector2.Zero;
        Transform.AnchorMax = Vector2.Zero;
        Transform.Pivot = new Vector2(0.5f, 0.5f);
    }

    protected internal override void LateUpdate()
    {
        var focus = FocusNavigator.Of(Runtime);
        var target = focus is { KeyboardInUse: true } ? focus.Focused : null;
        Around = target;
        if (_image == null)
        {
            return;
        }

        if (target == null)
        {
            _image.Enabled = false;
            return;
        }

        var scale = MathF.Max(1e-5f, Transform.Parent?.WorldScale ?? 1f);
        focus!.RevealMargin = (Gap + Width) * scale;
        if (Clip != null)
        {
            // Cut at the ends a list scrolls towards; across the list, where the control shows
            // whole, the ring keeps its room beyond the list's edges.
            UiHierarchy.TryGetClipRect(target.GameObject, out var area);
            var list = ScrollingList(target.GameObject);
            var whole = target.Transform.WorldRect;
            var room = (Gap + Width) * scale;
            var x = list is { Horizontal: true } || whole.X < area.X - 0.5f || whole.XMax > area.XMax + 0.5f ? 0f : room;
            var y = list is { Vertical: true } || whole.Y < area.Y - 0.5f || whole.YMax > area.YMax + 0.5f ? 0f : room;
            area = new Rect(area.X - x, area.Y - y, area.Width + 2f * x, area.Height + 2f * y);
            var clipScale = MathF.Max(1e-5f, Clip.Parent?.WorldScale ?? 1f);
            Clip.AnchorMin = Vector2.Zero;
            Clip.AnchorMax = Vector2.Zero;
            Clip.Pivot = new Vector2(0.5f, 0.5f);
            Clip.SizeDelta = area.Size / clipScale;
            Clip.WorldPosition = area.Center;
        }

        var graphic = target.TargetGraphic ?? (Graphic?)target.GetComponent<Graphic>();
        var source = graphic?.Transform ?? target.Transform;
        var rect = source.WorldRect;
        Transform.SizeDelta = rect.Size / scale + new Vector2(Gap * 2f, Gap * 2f);
        Transform.WorldPosition = rect.Center;
        var radius = graphic is Image { Ellipse: false } image
            ? image.CornerRadius * source.WorldScale / scale
            : MathF.Min(rect.Width, rect.Height) / (2f * scale);
        if (graphic is Image { Ellipse: true })
        {
            radius = MathF.Min(rect.Width, rect.Height) / (2f * scale);
        }

        _image.CornerRadius = radius + Gap;
        _image.Enabled = true;
    }

    /// <summary>The nearest scroll view the object lies in, or null.</summary>
    private static ScrollRect? ScrollingList(SceneObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (UiHierarchy.FindEnabled<ScrollRect>(o) is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }
}
