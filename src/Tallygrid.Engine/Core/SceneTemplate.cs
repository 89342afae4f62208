using System.Numerics;

namespace Tallygrid.Engine;

/// <summary>
/// A template object: each instantiation builds a fresh object tree with the same build function.
/// The template remembers the local scale of the objects it makes, so pools can restore it.
/// </summary>
public sealed class SceneTemplate
{
    private readonly Func<Runtime, SceneObject> _build;

    public SceneTemplate(string name, Func<Runtime, SceneObject> build, Vector2? localScale = null)
    {
        Name = name;
        _build = build;
        LocalScale = localScale ?? Vector2.One;
    }

    public string Name { get; }

    public Vector2 LocalScale { get; }

    /// <summary>Builds a new tree under <paramref name="parent"/> (or as a root) and returns its root.</summary>
    public SceneObject Instantiate(Runtime runtime, SceneObject? parent = null)
    {
        var obj = _build(runtime);
        obj.Transform.LocalScale = LocalScale;
        if (parent != null)
        {
            obj.SetParent(parent);
        }

        return obj;
    }
}
