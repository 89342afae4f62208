using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>
/// A pool of clones of one template, so that views shown in numbers (cells, sum labels, calendar
/// days, journey nodes, effects) are reused instead of created and destroyed. A clone is free when
/// it is not active in the hierarchy. The pool owns its clones and destroys them on removal.
/// </summary>
public sealed class ComponentPool : SceneComponent
{
    /// <summary>Clones made on first start.</summary>
    public int amountPool = 1;

    /// <summary>The object that is cloned.</summary>
    public SceneTemplate? poolTemplate;

    /// <summary>Parent of new and returned clones; null keeps them as roots.</summary>
    public RectTransform? poolContainer;

    /// <summary>Every clone made and still tracked, in use or free.</summary>
    public readonly List<SceneObject> objectsPool = new();

    /// <summary>Send the get operations to the game logger.</summary>
    public bool showLogger;

    /// <summary>Takes an object and returns its component of type T (null when it has none, or there is no template).</summary>
    public T? GetObjectPool<T>() where T : class
    {
        if (showLogger)
        {
            GameLogger.LogColor("[GetObjectPool] ", ColorLogger.Green00e673, [Name]);
        }

        return RegisterObject()?.GetComponent<T>();
    }

    /// <summary>Takes an object and moves it under <paramref name="parent"/>, keeping its local placement.</summary>
    public T? GetObjectPool<T>(RectTransform parent) where T : class
    {
        if (showLogger)
        {
            GameLogger.LogColor("[GetObjectPool] Has Set Parent ", ColorLogger.Green00e673, [Name]);
        }

        var taken = RegisterObject();
        if (taken == null)
        {
            return null;
        }

        taken.SetParent(parent.GameObject);
        return taken.GetComponent<T>();
    }

    /// <summary>Takes an object and returns it.</summary>
    public SceneObject? GetGameObjectPool() => RegisterObject();

    /// <summary>Deactivates a clone and moves it back under the container, keeping its local placement.</summary>
    public void ReturnObjectToPool(SceneObject objectPool)
    {
        if (objectPool.IsDestroyed)
        {
            return;
        }

        objectPool.SetActive(false);
        objectPool.SetParent(poolContainer?.GameObject);
    }

    /// <summary>
    /// Frees every tracked clone: gives it the template's local scale back and deactivates it,
    /// leaving its parent as it is. Destroyed clones are dropped.
    /// </summary>
    public void ReturnAllObjectsToPool()
    {
        for (var i = 0; i < objectsPool.Count;)
        {
            var clone = objectsPool[i];
            if (clone.IsDestroyed)
            {
                objectsPool.RemoveAt(i);
                continue;
            }

            if (poolTemplate != null)
            {
                clone.Transform.LocalScale = poolTemplate.LocalScale;
            }

            clone.SetActive(false);
            i++;
        }
    }

    /// <summary>
    /// The take step: the first free tracked clone, activated; destroyed clones met on the way are
    /// dropped. Without a free one a new clone is made. The pool has no upper bound.
    /// </summary>
    public SceneObject? RegisterObject()
    {
        for (var i = 0; i < objectsPool.Count;)
        {
            var clone = objectsPool[i];
            if (clone.IsDestroyed)
            {
                objectsPool.RemoveAt(i);
                continue;
            }

            if (!clone.ActiveInHierarchy)
            {
                clone.SetActive(true);
                return clone;
            }

            i++;
        }

        return RegisterObjectFromInstantiate();
    }

    /// <summary>Clones the template under the container, activates the clone and tracks it.</summary>
    public SceneObject? RegisterObjectFromInstantiate()
    {
        if (poolTemplate == null)
        {
            GameLogger.LogError("[ComponentPool] No template on ", [Name]);
            return null;
        }

        var clone = poolTemplate.Instantiate(Runtime, poolContainer?.GameObject);
        clone.SetActive(true);
        objectsPool.Add(clone);
        return clone;
    }

    protected override void Start()
    {
        for (var i = 0; i < amountPool; i++)
        {
            RegisterObject();
        }

        ReturnAllObjectsToPool();
    }

    protected override void OnDestroy()
    {
        foreach (var clone in objectsPool)
        {
            // Deferred: the clones may sit in the very tree being removed now.
            Runtime.Destroy(clone);
        }

        objectsPool.Clear();
    }
}
