using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Keeps an overlay centred over a part of a screen that lies in another branch of the tree, every
/// late tick, so that it follows the part wherever the layout puts it (a wide window moves bands to
/// another column). The overlay keeps its own size. Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class StayOver : SceneComponent
{
    /// <summary>The part to stay over.</summary>
    public RectTransform? Target { get; set; }

    protected internal override void Awake() => Transform.Pivot = new Vector2(0.5f, 0.5f);

    protected internal override void OnEnable() => Follow();

    protected internal override void LateUpdate() => Follow();

    /// <summary>Moves the overlay over the target now.</summary>
    public void Follow()
    {
        if (Target != null)
        {
            Transform.WorldPosition = Target.WorldRect.Center;
        }
    }
}
