using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Turns one column of bands into two side by side when its parent is wide: the bands listed in
/// <see cref="LeftBands"/> go to a left column, scaled up together to fill it, and the other bands
/// keep their order in a right column <see cref="SideWidth"/> wide; both are centred vertically. When
/// the parent is no longer wide, every band goes back to the portrait column in its first order,
/// with its scale and pivot as built. The switch happens when the parent's width reaches
/// <see cref="MinAspect"/> times its height; until then the portrait column is left as it is.
/// Fields are set in the <c>AddComponent</c> initialiser (on the parent of the portrait column).
/// </summary>
public sealed class SplitColumns : SceneComponent
{
    private readonly List<SceneObject> _order = new();
    private readonly Dictionary<SceneObject, (Vector2 Pivot, Vector2 Scale)> _built = new();
    private VerticalLayoutGroup? _left;
    private VerticalLayoutGroup? _right;
    private Vector2 _laidFor = new(-1f, -1f);

    /// <summary>The portrait column, whose children are the bands.</summary>
    public VerticalLayoutGroup? Portrait { get; set; }

    /// <summary>The bands that go left when split (the board).</summary>
    public List<SceneObject> LeftBands { get; set; } = new();

    /// <summary>Width over height of the parent from which the bands stand in two columns.</summary>
    public float MinAspect { get; set; } = 1.12f;

    /// <summary>Width of the right column, in canvas units.</summary>
    public float SideWidth { get; set; } = 1300f;

    /// <summary>The widest the two columns together get; wider parents leave paper at both sides.</summary>
    public float MaxWidth { get; set; } = 3600f;

    /// <summary>Room kept free at the bottom in both columns (the banner lies there).</summary>
    public float BottomReserve { get; set; }

    /// <summary>Room kept free at the sides and the top.</summary>
    public float Margin { get; set; } = 60f;

    /// <summary>The largest scale the left bands are given.</summary>
    public float MaxScale { get; set; } = 1.8f;

    public bool IsSplit { get; private set; }

    /// <summary>The scale the left bands have now (1 when not split).</summary>
    public float LeftScale { get; private set; } = 1f;

    public VerticalLayoutGroup? Left => _left;

    public VerticalLayoutGroup? Right => _right;

    protected internal override void Awake()
    {
        if (Portrait == null)
        {
            return;
        }

        foreach (var band in Portrait.GameObject.Children)
        {
            _order.Add(band);
            _built[band] = (band.Transform.Pivot, band.Transform.LocalScale);
        }

        _left = Side("LeftColumn");
        _right = Side("RightColumn");
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();

    /// <summary>Arranges the bands for the parent's size now.</summary>
    public void Apply()
    {
        if (Portrait == null || _left == null || _right == null)
        {
            return;
        }

        var size = Transform.Size;
        if (size == _laidFor)
        {
            return;
        }

        _laidFor = size;
        var split = size.Y > 0f && size.X >= size.Y * MinAspect;
        if (split != IsSplit)
        {
            IsSplit = split;
            Move(split);
        }

        if (split)
        {
            Place(size);
        }

        _left.ApplyLayout();
        _right.ApplyLayout();
        Portrait.ApplyLayout();
    }

    private void Move(bool split)
    {
        foreach (var band in _order)
        {
            if (band.IsDestroyed)
            {
                continue;
            }

            if (!split)
            {
                band.SetParent(Portrait!.GameObject);
                var (pivot, scale) = _built[band];
                band.Transform.Pivot = pivot;
                band.Transform.LocalScale = scale;
                continue;
            }

            band.SetParent(LeftBands.Contains(band) ? _left!.GameObject : _right!.GameObject);
        }

        _left!.GameObject.SetActive(split);
        _right!.GameObject.SetActive(split);
        if (!split)
        {
            LeftScale = 1f;
        }
    }

    private void Place(Vector2 size)
    {
        var width = MathF.Min(size.X - Margin * 2f, MaxWidth);
        var leftWidth = MathF.Max(0f, width - SideWidth);
        Column(_left!, -width / 2f + leftWidth / 2f, leftWidth);
        Column(_right!, width / 2f - SideWidth / 2f, SideWidth);

        // The left bands share one scale: the largest that fits them, with the room before each,
        // in their column. The column itself is scaled, so that the bands and the room between
        // them grow together and never overlap; its size and padding are set in its own units so
        // that on screen it still spans the parent's height within the same margins.
        var bandsWidth = 0f;
        var bandsHeight = 0f;
        foreach (var band in LeftBands)
        {
            if (band.ActiveSelf)
            {
                bandsWidth = MathF.Max(bandsWidth, band.Transform.SizeDelta.X);
                bandsHeight += band.Transform.SizeDelta.Y + (band.GetComponent<LayoutElement>()?.SpaceBefore ?? 0f);
            }
        }

        var room = size.Y - Margin - BottomReserve;
        var scale = bandsWidth > 0f && bandsHeight > 0f ? MathF.Min(leftWidth / bandsWidth, room / bandsHeight) : 1f;
        LeftScale = Math.Clamp(scale, 0.1f, MaxScale);
        var left = _left!.Transform;
        left.LocalScale = new Vector2(LeftScale, LeftScale);
        left.SizeDelta = new Vector2(leftWidth / LeftScale, size.Y / LeftScale - size.Y);
        _left.Padding = new RectOffset(0f, 0f, Margin / LeftScale, BottomReserve / LeftScale);
    }

    private void Column(VerticalLayoutGroup group, float x, float width)
    {
        var t = group.Transform;
        t.AnchorMin = new Vector2(0.5f, 0f);
        t.AnchorMax = new Vector2(0.5f, 1f);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(width, 0f);
        t.AnchoredPosition = new Vector2(x, 0f);
        group.Padding = new RectOffset(0f, 0f, Margin, BottomReserve);
    }

    private VerticalLayoutGroup Side(string name)
    {
        var obj = Runtime.CreateObject(name, GameObject);
        obj.SetActive(false);
        var group = obj.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = LayoutAlignment.Center;
        return group;
    }
}
