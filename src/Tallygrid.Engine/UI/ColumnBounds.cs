using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Keeps a screen's content column centred in its parent and no larger than
/// <see cref="MaxWidth"/> x <see cref="MaxHeight"/> (canvas units): in a wide window the bars do not
/// fly to the window's edges, and in a very tall one the content sits in the middle instead of
/// hanging from the top. Applied when enabled and in every late tick (a no-op when nothing changed).
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class ColumnBounds : SceneComponent
{
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    public float MaxHeight { get; set; } = float.PositiveInfinity;

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();

    public void Apply()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        var size = parent.Size;
        var w = MathF.Min(size.X, MaxWidth);
        var h = MathF.Min(size.Y, MaxHeight);
        var t = Transform;
        var centre = new Vector2(0.5f, 0.5f);
        if (t.AnchorMin != centre || t.AnchorMax != centre)
        {
            t.AnchorMin = centre;
            t.AnchorMax = centre;
        }

        if (t.Pivot != centre)
        {
            t.Pivot = centre;
        }

        var wanted = new Vector2(w, h);
        if (t.SizeDelta != wanted)
        {
            t.SizeDelta = wanted;
        }

        if (t.AnchoredPosition != Vector2.Zero)
        {
            t.AnchoredPosition = Vector2.Zero;
        }
    }
}
