using Tallygrid.Engine;
using Tallygrid.Engine.Services;

namespace Tallygrid.Ads.StandIn;

/// <summary>Puts the desktop stand-ins for advertising and analytics into a runtime's services.</summary>
public static class StandInServices
{
    /// <summary>
    /// Sets <see cref="IAdService"/> and <see cref="IAppOpenAdNetwork"/> to the local ones and, when
    /// <paramref name="dataDir"/> is given, <see cref="IAnalyticsService"/> to a JSON lines file there.
    /// The host still forwards the app's pause and focus to <see cref="LocalAppOpenAdNetwork.NotifyAppState"/>.
    /// </summary>
    public static (LocalAdService Ads, LocalAppOpenAdNetwork AppOpen, JsonLinesAnalytics? Analytics) Install(
        Runtime runtime, string? dataDir, Func<string, string>? textLookup = null)
    {
        var ads = new LocalAdService(runtime, textLookup);
        var appOpen = new LocalAppOpenAdNetwork(runtime, textLookup);
        runtime.SetService<IAdService>(ads);
        runtime.SetService<IAppOpenAdNetwork>(appOpen);
        JsonLinesAnalytics? analytics = null;
        if (!string.IsNullOrEmpty(dataDir))
        {
            analytics = new JsonLinesAnalytics(dataDir, runtime.Clock, runtime.Log);
            runtime.SetService<IAnalyticsService>(analytics);
        }

        return (ads, appOpen, analytics);
    }
}
