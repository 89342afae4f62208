using System.Collections;
using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>Runs a task once after a delay on a host component, and stops a host's timed sequences.</summary>
public static class RoutineUtility
{
    /// <summary>A task with no arguments and no result.</summary>
    public delegate void Task();

    /// <summary>The host passed to the most recent call in the thread's current runtime, or null.</summary>
    public static SceneComponent? behaviour => Runtime.CurrentOrNull?.GetOrCreateState<State>().Host;

    /// <summary>
    /// Runs <paramref name="task"/> once, <paramref name="delay"/> seconds of scaled time from now
    /// and never before the next frame, as a timed sequence of <paramref name="newBehaviour"/>. When
    /// the host's object is not active in the hierarchy the task is dropped without a message; it is
    /// also dropped if the host is deactivated before it runs.
    /// </summary>
    public static void Schedule(SceneComponent newBehaviour, float delay, Task task)
    {
        Remember(newBehaviour);
        if (newBehaviour.GameObject.ActiveInHierarchy)
        {
            newBehaviour.StartCoroutine(DoTask(task, delay));
        }
    }

    /// <summary>Stops every timed sequence of an active host, including ones not started here.</summary>
    public static void StopSchedule(SceneComponent newBehaviour)
    {
        Remember(newBehaviour);
        if (newBehaviour.GameObject.ActiveInHierarchy)
        {
            newBehaviour.StopAllCoroutines();
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds of scaled time (at least until the next frame), then calls the task.</summary>
    public static IEnumerator DoTask(Task task, float delay)
    {
        yield return new WaitForSeconds(delay);
        task();
    }

    private static void Remember(SceneComponent host) => host.Runtime.GetOrCreateState<State>().Host = host;

    private sealed class State
    {
        public SceneComponent? Host;
    }
}
