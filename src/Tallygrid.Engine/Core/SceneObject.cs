namespace Tallygrid.Engine;

/// <summary>
/// A node of the scene: a name, an ordered list of children, a rectangle transform and components.
/// <see cref="ActiveSelf"/> is the object's own switch; <see cref="ActiveInHierarchy"/> also needs
/// every ancestor active. Children draw in list order, so later children are on top.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<SceneComponent> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new RectTransform(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public RectTransform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<SceneComponent> Components => _components;

    /// <summary>The children as the concrete list, for per-frame walks (no interface calls per element).</summary>
    internal List<SceneObject> ChildList => _children;

    /// <summary>The components as the concrete list, for per-frame walks (no interface calls per element).</summary>
    internal List<SceneComponent> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene changes (kept by <see cref="Runtime.UnloadScene"/>).</summary>
    public bool DontDestroyOnLoad { get; set; }

    /// <summary>Free slot for the renderer or tools; the runtime never reads it.</summary>
    public object? Tag { get; set; }

    /// <summary>Adds a component built by <c>new T()</c>; <paramref name="init"/> runs before Awake.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : SceneComponent, new()
    {
        var component = new T();
        init?.Invoke(component);
        return AddComponent(component);
    }

    /// <summary>Adds a component instance; it wakes at once when the object is active in the hierarchy.</summary>
    public T AddComponent<T>(T component) where T : SceneComponent
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed");
        }

        component.GameObject = this;
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            Runtime.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or a descendant (inactive ones included).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.GetComponentsInChildren(into);
        }
    }

    /// <summary>The descendant with this name (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.Find(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root) at the end of its children.</summary>
    public void SetParent(SceneObject? parent) => SetParent(parent, -1);

    /// <summary>Moves this object under <paramref name="parent"/> at <paramref name="index"/> (-1: last). Local placement is kept.</summary>
    public void SetParent(SceneObject? parent, int index)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        }

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Runtime.RemoveRoot(this);
        }

        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(index, this);
            }
        }
        else
        {
            Runtime.AddRoot(this);
        }

        Runtime.InvalidateLayout();
        RefreshActive();
    }

    /// <summary>Index among the parent's children (or among the roots).</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Runtime.Roots.IndexOf(this);

    /// <summary>Moves this object to the end of its parent's children, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null)
        {
            return;
        }

        Parent._children.Remove(this);
        Parent._children.Add(this);
        Runtime.InvalidateLayout();
    }

    /// <summary>Moves this object to <paramref name="index"/> among its parent's children (clamped), so later siblings draw over it.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        var children = Parent._children;
        children.Remove(this);
        children.Insert(Math.Clamp(index, 0, children.Count), this);
        Runtime.InvalidateLayout();
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null)
        {
            return;
        }

        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        Runtime.InvalidateLayout();
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void RefreshActive()
    {
        var should = _activeSelf && !IsDestroyed && (Parent == null ? Runtime.IsRootLive(this) : Parent.ActiveInHierarchy);
        if (should == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = should;
        Runtime.InvalidateLayout();
        if (should)
        {
            // Components first, then children, so a parent is awake before its children. Snapshots,
            // because a waking component may add, move or remove components and children.
            foreach (var c in _components.ToArray())
            {
                Runtime.Activate(c);
            }

            foreach (var child in _children.ToArray())
            {
                if (child.Parent == this)
                {
                    child.RefreshActive();
                }
            }
        }
        else
        {
            foreach (var child in _children.ToArray())
            {
                if (child.Parent == this)
                {
                    child.RefreshActive();
                }
            }

            foreach (var c in _components.ToArray())
            {
                Runtime.Deactivate(c);
            }
        }
    }

    internal void RemoveComponentEntry(SceneComponent c) => _components.Remove(c);

    internal void DetachChild(SceneObject child) => _children.Remove(child);

    public override string ToString() => Name;
}
