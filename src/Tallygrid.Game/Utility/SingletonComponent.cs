using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>
/// Base of a component of which one instance lives for the whole run. The instance is held per
/// runtime (in <see cref="Engine.Runtime.Singletons"/>), so runtimes side by side each have their own.
/// On creation the first component of a type registers itself and survives scene changes; a later
/// copy destroys its whole scene object at once.
/// </summary>
public abstract class SingletonComponent<T> : SceneComponent where T : SingletonComponent<T>
{
    /// <summary>
    /// The live instance in the thread's current runtime. When there is none it writes
    /// "&lt;full type name&gt; Not Found In Hierarchy" to the platform log as an error and returns null.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var runtime = Runtime.CurrentOrNull;
            if (runtime != null && runtime.Singletons.TryGetValue(typeof(T), out var registered) && registered is T instance)
            {
                return instance;
            }

            runtime?.Log.Write(Engine.Platform.LogLevel.Error, typeof(T).FullName + " Not Found In Hierarchy");
            return null;
        }
    }

    /// <summary>The live instance, or null without a log line (for callers to whom "none" is normal).</summary>
    public static T? InstanceOrNull =>
        Runtime.CurrentOrNull is { } runtime && runtime.Singletons.TryGetValue(typeof(T), out var registered)
            ? registered as T
            : null;

    /// <summary>True when this component is the registered instance (false for a rejected copy).</summary>
    protected bool IsSingletonInstance =>
        Runtime.Singletons.TryGetValue(typeof(T), out var registered) && ReferenceEquals(registered, this);

    /// <summary>
    /// Registers this component, or destroys its object when another instance is registered.
    /// Overrides call this first and stop when <see cref="IsSingletonInstance"/> is false.
    /// </summary>
    protected override void Awake()
    {
        if (Runtime.Singletons.TryGetValue(typeof(T), out var registered) && !ReferenceEquals(registered, this))
        {
            RejectCopy();
            return;
        }

        Runtime.Singletons[typeof(T)] = this;
        GameObject.DontDestroyOnLoad = true;
    }

    private void RejectCopy()
    {
        if (GameObject.Parent == null)
        {
            Runtime.DestroyImmediate(GameObject);
            return;
        }

        // Removing a child at once would shift the list its parent may be activating right now;
        // switch it off at once instead (nothing of it runs) and remove it at the end of the frame.
        GameObject.SetActive(false);
        Runtime.Destroy(GameObject);
    }
}
