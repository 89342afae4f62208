/*
 * Covers a locally drawn network for app open ads: delayed loading, the events of a shown ad, its
 * destruction, and its use by the AdsAppOpen controller. Create builds a runtime with the network
 * registered as a service, and the tests advance the clock past the 0.3 s load delay to receive an
 * ad or an error. An ad can be shown once, takes its clicks through UiTestInput and reports by
 * events, while the network exposes the ad on screen as ShowingAd.
 */
using Tallygrid.Ads;
using Tallygrid.Ads.StandIn;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Ads;

public class LocalAppOpenAdNetworkTests
{
    /// <summary>
    /// Registering the network matters for the controller test, where AdsAppOpen is given just a
    /// unit id and reaches the network through the runtime's services. The other tests call the
    /// network directly.
    /// </summary>
    private static (Runtime Runtime, LocalAppOpenAdNetwork Network, UiTestInput Input, RecordingLog Log) Create()
    {
        var runtime = World.Create(out var log);
        var network = new LocalAppOpenAdNetwork(runtime) { LoadDelaySeconds = 0.3f };
        runtime.SetService<IAppOpenAdNetwork>(network);
        return (runtime, network, new UiTestInput(runtime), log);
    }

    [Fact]
    public void A_load_completes_after_its_delay_with_an_ad_that_shows_once()
    {
        var (runtime, network, input, _) = Create();
        var results = new List<(IAppOpenAd? Ad, string? Error)>();
        var events = new List<string>();

        network.Load("unit", (ad, error) => results.Add((ad, error)));
        // 0.2 s is short of the 0.3 s delay; the next 0.2 s make it 0.4 s, by which time the
        // callback has run once.
        runtime.Advance(0.2f);
        Assert.Empty(results);
        runtime.Advance(0.2f);

        var (loaded, err) = Assert.Single(results);
        Assert.Null(err);
        var ad = Assert.IsType<LocalAppOpenAd>(loaded);
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += (value, currency) => events.Add($"paid {value} {currency}");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e);
        Assert.True(ad.CanShowAd());

        ad.Show();
        Assert.Equal("Welcome back!", ad.Panel!.Find("Title")!.GetComponentInChildren<Engine.UI.Text>()!.Value);
        // A click on the card's title counts as a click on the ad and leaves it open, so the close
        // control can still be found next.
        input.Click(ad.Panel.Find("Card")!.Find("Title")!);
        input.Click(ad.Panel.Find(LocalAppOpenAd.CloseControlName)!);
        Assert.Null(ad.Panel);
        Assert.False(ad.CanShowAd());
        // A spent ad answers a second Show with the failed event instead of opening again.
        ad.Show();

        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "clicked", "closed", "failed The ad has already been shown." }, events);
    }

    [Fact]
    public void Without_fill_a_load_fails_with_an_error()
    {
        var (runtime, network, _, _) = Create();
        network.HasFill = false;
        (IAppOpenAd? Ad, string? Error)? result = null;

        // The result variable is itself nullable, so a load that never answered differs from an
        // answer of no ad plus an error.
        network.Load("unit", (ad, error) => result = (ad, error));
        runtime.Advance(0.5f);

        Assert.Equal((null, LocalAppOpenAdNetwork.NoFillError), result);
    }

    [Fact]
    public void Destroying_a_shown_ad_removes_its_card_without_the_closed_event()
    {
        var (runtime, network, _, _) = Create();
        LocalAppOpenAd? ad = null;
        network.Load("unit", (a, _) => ad = (LocalAppOpenAd?)a);
        runtime.Advance(0.5f);
        var closed = 0;
        ad!.OnAdFullScreenContentClosed += () => closed++;
        ad.Show();
        // Held before Destroy, so the card itself can be inspected after the frame that follows.
        var card = ad.Panel!;

        ad.Destroy();
        runtime.Tick(World.Frame);

        Assert.True(card.IsDestroyed);
        Assert.Equal(0, closed);
        Assert.Null(network.ShowingAd);
    }

    [Fact]
    public void The_controller_shows_the_stand_in_ad_and_loads_the_next_one_after_it_is_closed()
    {
        var (runtime, network, input, log) = Create();
        var controller = runtime.Add<AdsAppOpen>("AppOpen", a => a._adUnitId = "desktop-app-open");
        var loaded = 0;
        // The listener shows the ad as soon as the first load succeeds. Closing it makes the
        // controller destroy it and load again, but that second load does not raise this event:
        // loaded stays 1, the new ad waits in _appOpenAd and ShowingAd is null.
        controller._onLoadAdSuccessEvent.AddListener(() =>
        {
            loaded++;
            controller.ShowAd();
        });

        controller.LoadAd(true);
        runtime.Advance(0.5f);
        var shown = network.ShowingAd!;
        input.Click(shown.Panel!.Find(LocalAppOpenAd.CloseControlName)!);
        runtime.Advance(0.5f);

        Assert.Equal(1, loaded);
        Assert.Equal(2, network.LoadCount);
        Assert.True(shown.IsDestroyed);
        Assert.NotNull(controller._appOpenAd);
        Assert.NotSame(shown, controller._appOpenAd);
        Assert.Null(network.ShowingAd);
        Assert.Equal(DebugLog.Expect("App open ad full screen content closed."), log.Messages.Where(m => m.EndsWith("closed.", StringComparison.Ordinal)));
    }

    [Fact]
    public void App_state_changes_forwarded_by_the_host_reach_the_listeners()
    {
        var (_, network, _, _) = Create();
        var states = new List<AppState>();
        network.AppStateChanged += states.Add;

        network.NotifyAppState(AppState.Background);
        network.NotifyAppState(AppState.Foreground);

        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states);
    }
}
