using System.Collections;
using Tallygrid.Engine;

namespace Tallygrid.Events;

/// <summary>
/// Relays a channel to a wired callback, optionally after a delay of scaled game time. It listens
/// while active; a delayed response still waiting is dropped when the component is deactivated.
/// </summary>
public sealed class GameEventSOListener : SceneComponent
{
    /// <summary>The channel to listen to; when unset the component neither subscribes nor unsubscribes.</summary>
    public GameEventSO? onGameEvent;

    /// <summary>Seconds of scaled time before the response; 0 or less responds within the raise.</summary>
    public float delayedRaise;

    /// <summary>Receives the raise's payload.</summary>
    public readonly WiredCallback<object?> response = new();

    /// <summary>This component's own subscription record.</summary>
    public readonly GameEventData gameEventData = new();

    /// <summary>Starts the response sequence for <paramref name="data"/>.</summary>
    public void Raise(object? data) => StartCoroutine(DelayedRaise(data));

    /// <summary>Starts the response sequence with no payload, for wired callbacks.</summary>
    public void In_GameEventListener_Raise() => StartCoroutine(DelayedRaise(null));

    protected override void OnEnable()
    {
        if (onGameEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, onGameEvent, gameEventData, Raise);
        }
    }

    protected override void OnDisable() => onGameEvent?.Unsubscribe(gameEventData);

    private IEnumerator DelayedRaise(object? data)
    {
        if (delayedRaise > 0f)
        {
            yield return new WaitForSeconds(delayedRaise);
        }

        response.Invoke(data);
    }
}
