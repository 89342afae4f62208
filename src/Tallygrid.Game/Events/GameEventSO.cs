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

    // The list position of each raise under way on this channel, outermost first (a handler may raise it again).
    private readonly List<int> _cursors = new();

    // The records that are always called first, in this order, whenever they are subscribed.
    private GameEventData[] _leading = [];

    /// <summary>
    /// Appends the record, unless this very record is already subscribed. A leading record (see
    /// <see cref="Lead"/>) goes instead to its own place among the leading records at the front.
    /// </summary>
    public void Subscribe(GameEventData gameEventData)
    {
        ArgumentNullException.ThrowIfNull(gameEventData);
        if (IndexOf(gameEventData) >= 0)
        {
            return;
        }

        var rank = Array.IndexOf(_leading, gameEventData);
        if (rank < 0)
        {
            listGameEvent.Add(gameEventData);
            return;
        }

        var index = 0;
        while (index < listGameEvent.Count && Array.IndexOf(_leading, listGameEvent[index]) is >= 0 and var other && other < rank)
        {
            index++;
        }

        listGameEvent.Insert(index, gameEventData);
        // Raises under way keep the record they are at: one inserted before it waits for the next raise.
        for (var d = 0; d < _cursors.Count; d++)
        {
            if (index <= _cursors[d])
            {
                _cursors[d]++;
            }
        }
    }

    /// <summary>
    /// Makes <paramref name="records"/> the channel's leading records: whenever subscribed, and
    /// however often their owners are switched off and on, they are called before every other
    /// record and in this order. Work that depends on what an earlier listener did is ordered here
    /// once instead of by the order in which objects happened to be switched on.
    /// </summary>
    public void Lead(params GameEventData[] records)
    {
        if (_cursors.Count > 0)
        {
            throw new InvalidOperationException("The leading records of a channel are not changed during its raise.");
        }

        _leading = records.ToArray();
        var subscribed = listGameEvent.ToList();
        listGameEvent.Clear();
        foreach (var record in subscribed)
        {
            Subscribe(record);
        }
    }

    /// <summary>Removes the first occurrence of the record; a record not in the list is ignored.</summary>
    public void Unsubscribe(GameEventData gameEventData)
    {
        var index = IndexOf(gameEventData);
        if (index < 0)
        {
            return;
        }

        listGameEvent.RemoveAt(index);
        // Raises under way step back over the removed place, so the record that moves into it is still called.
        for (var d = 0; d < _cursors.Count; d++)
        {
            if (index <= _cursors[d])
            {
                _cursors[d]--;
            }
        }
    }

    /// <summary>
    /// Calls every record's action with <paramref name="data"/>, in list order. The live list is
    /// read by index and its length re-read on every pass: a record subscribed by a handler is
    /// called in this same raise, and a record unsubscribed by a handler before its turn is not.
    /// An unsubscription skips nobody else: every raise under way keeps its place in the list (a
    /// removal before it moves it back by one), so each record still subscribed is called exactly
    /// once. A handler's failure is not caught here. What was handed to
    /// <see cref="ChannelRaise.AfterRaise"/> meanwhile runs when the outermost raise ends.
    /// </summary>
    public void Raise(object? data)
    {
        var runtime = IsLoaded ? Runtime : null;
        if (runtime != null)
        {
            ChannelRaise.Enter(runtime);
        }

        var depth = _cursors.Count;
        _cursors.Add(0);
        try
        {
            for (; _cursors[depth] < listGameEvent.Count; _cursors[depth]++)
            {
                // A null payload is an empty raise; the action's parameter is declared non-null so that
                // handlers written as Listener(object data) bind, and they test the payload's type.
                listGameEvent[_cursors[depth]].action?.Invoke(data!);
            }
        }
        finally
        {
            _cursors.RemoveAt(depth);
            if (runtime != null)
            {
                ChannelRaise.Exit(runtime);
            }
        }
    }

    /// <summary>A raise with no payload, for buttons and other wired callbacks.</summary>
    public void _IN_Raise() => Raise(null);

    protected override void OnEnable() => listGameEvent.Clear();

    protected override void OnDisable()
    {
        listGameEvent.Clear();
        _leading = [];
    }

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
