using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// What a child of a <see cref="VerticalLayoutGroup"/> asks of it: the room above it, a height of
/// its own or a share of the free height, or to be left out. Set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class LayoutElement : SceneComponent
{
    /// <summary>Left where it is: the group neither places it nor counts it.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Room above the child, added to the group's spacing (the first child: to the top padding).</summary>
    public float SpaceBefore { get; set; }

    /// <summary>The child's height; negative: its own height as built. A flexible child's least height.</summary>
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>The child's share of the height left over by the others (weights; 0: a fixed height).</summary>
    public float FlexibleHeight { get; set; }

    /// <summary>The child spans the group's padded width (a bar along the whole screen).</summary>
    public bool StretchWidth { get; set; }
}

/// <summary>
/// A column: places the active children of its object top to bottom, in child order, each at its
/// height (see <see cref="LayoutElement"/>), <see cref="Spacing"/> apart inside <see cref="Padding"/>.
/// Flexible children share the height the others leave; without one, the block sits in the padded
/// area by the vertical part of <see cref="ChildAlignment"/>. Across, a child keeps its width and is
/// placed by the horizontal part of <see cref="ChildAlignment"/>, or spans the padded width when
/// <see cref="ChildControlWidth"/> is set (or its element asks to). A child's pivot is kept. Layout is applied when the group
/// is enabled, in every late tick (a no-op when nothing changed), and at once by <see cref="ApplyLayout"/>.
/// </summary>
public sealed class VerticalLayoutGroup : SceneComponent
{
    private readonly List<(RectTransform Transform, float Before, float Height, float Flexible, bool Stretch)> _rows = new();

    public RectOffset Padding { get; set; }

    /// <summary>Room between two children.</summary>
    public float Spacing { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.Top;

    /// <summary>Whether every child spans the padded width.</summary>
    public bool ChildControlWidth { get; set; }

    protected internal override void OnEnable() => ApplyLayout();

    protected internal override void LateUpdate() => ApplyLayout();

    /// <summary>Positions the active children now.</summary>
    public void ApplyLayout()
    {
        _rows.Clear();
        var children = GameObject.Children;
        var fixedHeight = 0f;
        var weights = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var element = child.GetComponent<LayoutElement>();
            if (element is { IgnoreLayout: true })
            {
                continue;
            }

            var before = (_rows.Count > 0 ? Spacing : 0f) + (element?.SpaceBefore ?? 0f);
            var flexible = MathF.Max(0f, element?.FlexibleHeight ?? 0f);
            var height = element is { PreferredHeight: >= 0f } ? element.PreferredHeight : flexible > 0f ? 0f : child.Transform.SizeDelta.Y;
            _rows.Add((child.Transform, before, height, flexible, ChildControlWidth || element is { StretchWidth: true }));
            fixedHeight += before + height;
            weights += flexible;
        }

        if (_rows.Count == 0)
        {
            return;
        }

        var rect = Transform.LocalRect;
        var free = rect.Height - Padding.Vertical - fixedHeight;
        var (ax, ay) = GridLayoutGroup.Fractions(ChildAlignment);
        var y = Padding.Top + (weights > 0f ? 0f : free * ay);
        var width = rect.Width - Padding.Horizontal;
        foreach (var (t, before, preferred, flexible, stretch) in _rows)
        {
            y += before;
            var height = preferred + (weights > 0f && free > 0f ? free * flexible / weights : 0f);
            if (stretch)
            {
                t.AnchorMin = Vector2.Zero;
                t.AnchorMax = new Vector2(1f, 0f);
                t.SizeDelta = new Vector2(-Padding.Horizontal, height);
                t.AnchoredPosition = new Vector2(Padding.Left - Padding.Horizontal * t.Pivot.X, y + height * t.Pivot.Y);
            }
            else
            {
                // Anchored across at the alignment point, so the child stays in place if the width changes.
                var w = t.SizeDelta.X;
                var left = Padding.Left + (width - w) * ax - rect.Width * ax;
                t.AnchorMin = new Vector2(ax, 0f);
                t.AnchorMax = new Vector2(ax, 0f);
                t.SizeDelta = new Vector2(w, height);
                t.AnchoredPosition = new Vector2(left + w * t.Pivot.X, y + height * t.Pivot.Y);
            }

            y += height;
        }
    }
}
