using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.UI;

/// <summary>
/// A small explanation that belongs to a control: shown while the pointer rests on the control or
/// the keyboard focus is on it, and kept open by a click on it until the next click. It sits on an
/// object of its own drawn over the screen (the last child of the screen's root) and follows the
/// control, under its bottom edge, aligned to its right or left. Fields are set in the
/// <c>AddComponent</c> initialiser.
/// </summary>
public sealed class InfoBubble : SceneComponent
{
    public Button? control;
    public SceneObject? bubble;

    /// <summary>Whether the bubble hangs from the control's right edge (else from its left).</summary>
    public bool alignRight = true;

    /// <summary>Room between the control and the bubble, in the bubble parent's units.</summary>
    public float gap = 16f;

    private bool _pinned;

    public bool Shown => bubble?.ActiveSelf == true;

    protected override void Awake() => control?.OnClick.AddListener(Toggle);

    protected override void OnDisable()
    {
        _pinned = false;
        bubble?.SetActive(false);
    }

    public void Toggle() => _pinned = !_pinned;

    protected override void LateUpdate()
    {
        if (control == null || bubble == null)
        {
            return;
        }

        var show = _pinned || control.IsHovered || control.IsFocused;
        if (bubble.ActiveSelf != show)
        {
            bubble.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var anchor = control.Transform.WorldRect;
        var t = bubble.Transform;
        var scale = MathF.Max(1e-5f, t.Parent?.WorldScale ?? 1f);
        var size = t.SizeDelta * scale;
        var x = alignRight ? anchor.XMax - size.X : anchor.X;
        var y = anchor.YMax + gap * scale;
        t.WorldPosition = new Vector2(x + size.X * t.Pivot.X, y + size.Y * t.Pivot.Y);
    }
}
