using Tallygrid.Engine;

namespace Tallygrid.Events;

/// <summary>
/// Whether an event channel of a runtime is raising, and what waits for the outermost raise to
/// end. A change of activation made inside a raise would unsubscribe listeners and skip the ones
/// after them in that very raise; the screen stack hands its changes here, so they happen once the
/// raise is over.
/// </summary>
public static class ChannelRaise
{
    /// <summary>Whether a channel of <paramref name="runtime"/> is raising now.</summary>
    public static bool InRaise(Runtime runtime) => runtime.GetOrCreateState<State>().Depth > 0;

    /// <summary>Runs <paramref name="action"/> now, or, inside a raise, when the outermost raise ends (in the order asked).</summary>
    public static void AfterRaise(Runtime runtime, Action action)
    {
        var state = runtime.GetOrCreateState<State>();
        if (state.Depth == 0)
        {
            action();
            return;
        }

        state.Waiting.Add(action);
    }

    internal static void Enter(Runtime runtime) => runtime.GetOrCreateState<State>().Depth++;

    internal static void Exit(Runtime runtime)
    {
        var state = runtime.GetOrCreateState<State>();
        if (--state.Depth > 0)
        {
            return;
        }

        // Actions may raise channels themselves (and ask for more): each runs after the raise it was asked in.
        while (state.Waiting.Count > 0)
        {
            var action = state.Waiting[0];
            state.Waiting.RemoveAt(0);
            action();
        }
    }

    private sealed class State
    {
        public int Depth;
        public readonly List<Action> Waiting = new();
    }
}
