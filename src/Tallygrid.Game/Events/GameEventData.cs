namespace Tallygrid.Events;

/// <summary>
/// One subscription to a channel. A subscriber creates one record per channel at its own
/// construction and reuses it for every subscribe and unsubscribe; records compare by identity.
/// </summary>
[Serializable]
public sealed class GameEventData
{
    /// <summary>Name of the subscribing scene object; informational only.</summary>
    public string listener = "";

    /// <summary>
    /// Called with the payload of each raise. The payload may be null (an empty raise), so handlers
    /// test its type before use. An empty action is skipped by a raise.
    /// </summary>
    public Action<object>? action;
}
