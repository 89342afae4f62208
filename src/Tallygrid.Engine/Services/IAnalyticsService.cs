namespace Tallygrid.Engine.Services;

/// <summary>Sends named analytics events with string parameters. Nothing comes back.</summary>
public interface IAnalyticsService
{
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>Keeps every event in memory, for tests.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly List<(string Name, Dictionary<string, string> Parameters)> _events = new();

    public IReadOnlyList<(string Name, Dictionary<string, string> Parameters)> Events => _events;

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        _events.Add((eventName, new Dictionary<string, string>(parameters)));
}
