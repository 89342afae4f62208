using Tallygrid.Engine;

namespace Tallygrid.Events;

/// <summary>
/// An event channel: an ordered list of subscription records whose actions a raise calls with one
/// payload. Every field that refers to the same asset shares the channel. The list is emptied when
/// the asset is loaded and when it is removed, so no subscription outlives a run.
/// </summary>
public sealed class GameEventSO : DataAsset
{
    /// <summary>The subscriptions in the order they first subscribed. The channel does not own the records.</summary>
    public readonly List<GameEventData> listGameEvent = new();

    /// <summary>Appends the record, unless this very record is already subscribed.</summary>
    public void Subscribe(GameEventData gameEventData)
    {
        ArgumentNullException.ThrowIfNull(gameEventData);
        if (IndexOf(gameEventData) < 0)
        {
            listGameEvent.Add(gameEventData);
        }
    }

    /// <summary>Removes the first occurrence of the record; a record not in the list is ignored.</summary>
    public void Unsubscribe(GameEventData gameEventData)
    {
        var index = IndexOf(gameEventData);
        if (index >= 0)
        {
            listGameEvent.RemoveAt(index);
        }
    }

    /// <summary>
    /// Calls every record's action with <paramref name="data"/>, in list order. The live list is
    /// read by index and its length re-read on every pass: a record subscribed by a handler is
    /// called in this same raise, and when a handler unsubscribes a record the one that moves into
    /// its place is not called in this raise. A handler's failure is not caught here. What was
    /// handed to <see cref="ChannelRaise.AfterRaise"/> meanwhile runs when the outermost raise ends.
    /// </summary>
    public void Raise(object? data)
    {
        var runtime = IsLoaded ? Runtime : null;
        if (runtime != null)
        {
            ChannelRaise.Enter(runtime);
        }

        try
        {
            for (var i = 0; i < listGameEvent.Count; i++)
            {
                // A null payload is an empty raise; the action's parameter is declared non-null so that
                // handlers written as Listener(object data) bind, and they test the payload's type.
                listGameEvent[i].action?.Invoke(data!);
            }
        }
        finally
        {
            if (runtime != null)
            {
                ChannelRaise.Exit(runtime);
            }
        }
    }

    /// <summary>A raise with no payload, for buttons and other wired callbacks.</summary>
    public void _IN_Raise() => Raise(null);

    protected override void OnEnable() => listGameEvent.Clear();

    protected override void OnDisable() => listGameEvent.Clear();

    private int IndexOf(GameEventData? gameEventData)
    {
        for (var i = 0; i < listGameEvent.Count; i++)
        {
            if (ReferenceEquals(listGameEvent[i], gameEventData))
            {
                return i;
            }
        }

        return -1;
    }
}
