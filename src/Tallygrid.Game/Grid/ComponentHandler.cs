using Tallygrid.Engine;

namespace Tallygrid.Grid;

/// <summary>A scene component that caches its own rectangle transform.</summary>
public abstract class ComponentHandler : SceneComponent
{
    protected RectTransform? rect;

    public RectTransform GetRect => rect ??= Transform;

    public virtual void GUIEditor() { }
}
