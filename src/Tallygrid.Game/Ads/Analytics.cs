using Tallygrid.Engine;
using Tallygrid.Engine.Services;

namespace Tallygrid.Ads;

/// <summary>Sends one analytics event with a single parameter through the runtime's analytics service.</summary>
public static class Analytics
{
    public static void Send(Runtime runtime, string eventName, string key, string value) =>
        runtime.GetService<IAnalyticsService>()?.SendEvent(eventName, new Dictionary<string, string> { [key] = value });
}
