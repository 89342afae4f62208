using Tallygrid.Engine;
using Tallygrid.Engine.Services;

namespace Tallygrid.Ads.StandIn;

/// <summary>Tells the local app-open ad network when the app goes to the background and comes back.</summary>
public sealed class AppStateRelay : SceneComponent
{
    protected override void OnApplicationPause(bool paused) => Notify(!paused);

    protected override void OnApplicationFocus(bool focused) => Notify(focused);

    private void Notify(bool foreground) =>
        (Runtime.GetService<IAppOpenAdNetwork>() as LocalAppOpenAdNetwork)?.NotifyAppState(foreground ? AppState.Foreground : AppState.Background);
}
