using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>
/// A persistent, always-active host for timed sequences of code that is not itself an active
/// component (a sequence ends when its owner is deactivated). One per runtime, created on first use.
/// </summary>
public sealed class RoutineInvoke : SceneComponent
{
    /// <summary>
    /// The host of the thread's current runtime: the cached one, else an active one found in the
    /// scene, else a new object carrying a new host, marked to survive scene changes.
    /// </summary>
    public static RoutineInvoke Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.Singletons.TryGetValue(typeof(RoutineInvoke), out var cached)
                && cached is RoutineInvoke live && !live.GameObject.IsDestroyed)
            {
                return live;
            }

            var host = runtime.FindObjectOfType<RoutineInvoke>()
                   ?? runtime.CreateObject(nameof(RoutineInvoke)).AddComponent<RoutineInvoke>();
            host.GameObject.DontDestroyOnLoad = true;
            runtime.Singletons[typeof(RoutineInvoke)] = host;
            return host;
        }
    }
}
