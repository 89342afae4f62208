using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Values that an element inherits from the objects above it: the opacity and input switches of
/// canvas groups, and the clipping of masks. Each walks up from the object to the root (or to a
/// group that ignores its parents); none allocates. Only enabled components count; the object's
/// own activity is not consulted, so an element of a hidden panel reports what it would inherit.
/// </summary>
public static class UiHierarchy
{
    /// <summary>The product of the alphas of the enabled canvas groups on the object and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            var group = FindEnabled<CanvasGroup>(o);
            if (group == null)
            {
                continue;
            }

            alpha *= group.Alpha;
            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return alpha;
    }

    /// <summary>False when any enabled canvas group on the object or above it is not interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            var group = FindEnabled<CanvasGroup>(o);
            if (group == null)
            {
                continue;
            }

            if (!group.Interactable)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>False when any enabled canvas group on the object or above it lets the pointer through.</summary>
    public static bool BlocksRaycasts(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            var group = FindEnabled<CanvasGroup>(o);
            if (group == null)
            {
                continue;
            }

            if (!group.BlocksRaycasts)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether an enabled mask above the object (not on the object itself) leaves the screen point
    /// outside its rectangle. Rotation and scale of the masks are honoured.
    /// </summary>
    public static bool IsClipped(SceneObject obj, Vector2 screenPoint)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            var mask = FindEnabled<RectMask>(o);
            if (mask != null && !o.Transform.ContainsScreenPoint(screenPoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The screen rectangle the object is drawn into: the intersection of the screen-space bounds of
    /// every enabled mask above it. False (and the whole screen) when no mask is above it.
    /// </summary>
    public static bool TryGetClipRect(SceneObject obj, out Rect screenRect)
    {
        var clipped = false;
        screenRect = new Rect(0, 0, obj.Runtime.Screen.Width, obj.Runtime.Screen.Height);
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (FindEnabled<RectMask>(o) != null)
            {
                screenRect = screenRect.Intersect(o.Transform.WorldRect);
                clipped = true;
            }
        }

        return clipped;
    }

    /// <summary>The outermost canvas the object belongs to (its own or an ancestor's), or null.</summary>
    public static Canvas? GetRootCanvas(SceneObject obj)
    {
        Canvas? found = null;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            found = FindEnabled<Canvas>(o) ?? found;
        }

        return found;
    }

    /// <summary>The first enabled, not removed component of type T on this very object.</summary>
    internal static T? FindEnabled<T>(SceneObject obj) where T : SceneComponent
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && t.Enabled && !t.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }
}
