namespace Tallygrid.Engine.UI;

/// <summary>
/// Opacity and input switches for a whole subtree. Opacity multiplies down the tree; a group that
/// is not interactable or does not block input turns that off for everything below it.
/// A group counts only while it is enabled and its object is active; <see cref="UiHierarchy"/>
/// combines the groups of an object and its ancestors.
/// </summary>
public sealed class CanvasGroup : SceneComponent
{
    private float _alpha = 1f;

    public CanvasGroup() => HitRole = HitRole.Group;

    public float Alpha
    {
        get => _alpha;
        set => SetVisual(ref _alpha, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether buttons below react to input.</summary>
    private bool _interactable = true;

    public bool Interactable { get => _interactable; set => SetVisual(ref _interactable, value); }

    /// <summary>Whether elements below can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one are not combined with it (a popup that stays usable under a faded screen).</summary>
    private bool _ignoreParentGroups;

    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => SetVisual(ref _ignoreParentGroups, value); }
}
