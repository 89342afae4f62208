using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>Moves an object under a new parent (wired to a button or another callback).</summary>
public sealed class SetParent : SceneComponent
{
    /// <summary>The object to move.</summary>
    internal SceneObject? _current;

    /// <summary>The new parent; null makes the object a root.</summary>
    internal SceneObject? _target;

    /// <summary>Keep the object's place, scale and rotation on screen (else keep its local values).</summary>
    internal bool _worldPosition;

    /// <summary>After the move, put the object at its new parent's anchor point.</summary>
    internal bool _refeshLocalPositionToZero;

    /// <summary>
    /// Makes <see cref="_target"/> the parent of <see cref="_current"/>, then optionally zeroes its
    /// position. Nothing happens without an object to move or when the new parent is the object
    /// itself or one of its descendants.
    /// </summary>
    public void OnSetParent()
    {
        var current = _current;
        if (current == null || current.IsDestroyed || (_target != null && _target.IsDestroyed))
        {
            return;
        }

        if (_target == current || (_target != null && _target.IsDescendantOf(current)))
        {
            GameLogger.LogError("Set Parent : ", current.Name, " cannot be moved under itself");
            return;
        }

        var t = current.Transform;
        if (_worldPosition)
        {
            var world = t.WorldPosition;
            var (oldScale, oldRotation) = ParentPlacement(t.Parent);
            current.SetParent(_target);
            var (newScale, newRotation) = ParentPlacement(t.Parent);
            t.LocalScale = new Vector2(
                newScale.X != 0f ? t.LocalScale.X * oldScale.X / newScale.X : t.LocalScale.X,
                newScale.Y != 0f ? t.LocalScale.Y * oldScale.Y / newScale.Y : t.LocalScale.Y);
            t.Rotation += oldRotation - newRotation;
            t.WorldPosition = world;
        }
        else
        {
            current.SetParent(_target);
        }

        if (_refeshLocalPositionToZero)
        {
            // Every object here has a rectangle transform: its local position is its anchored position.
            t.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The scale on each axis and the rotation (degrees) from a parent's units to the screen.</summary>
    private static (Vector2 Scale, float Rotation) ParentPlacement(RectTransform? parent)
    {
        if (parent == null)
        {
            return (Vector2.One, 0f);
        }

        var m = parent.LocalToWorld;
        var scale = new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        var rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        return (scale, rotation);
    }
}
