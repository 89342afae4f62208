/*
 * Checks when the banner component initializes the ad service, hides or shows a banner, and how
 * repeated calls are handled. Each test puts a fake ad service into a fresh runtime, adds the
 * component and moves time forward by hand. The fake's journal then shows which calls reached the
 * service and in what order.
 */
using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Ads;

public class BannerAdsVisibleTests
{
    private static (Runtime Runtime, FakeAdService Ads) Create()
    {
        var runtime = World.Create(out _);
        var ads = new FakeAdService();
        // Registered before any component is added, so that each one finds the fake service.
        runtime.SetService<IAdService>(ads);
        return (runtime, ads);
    }

    [Theory]
    [InlineData(true, BannerPosition.TOP, BannerType.Adaptive)]
    [InlineData(true, BannerPosition.BOTTOM, BannerType.SmartBanner)]
    [InlineData(false, BannerPosition.BOTTOM, BannerType.Banner)]
    public void The_start_up_initializes_waits_hides_any_banner_and_shows_its_own_if_asked(bool show, BannerPosition position, BannerType type)
    {
        var (runtime, ads) = Create();
        ads.BannerOnScreen = true; // left over from an earlier screen
        runtime.Add<BannerAdsVisible>("Banner", b =>
        {
            b.showBannerStartGame = show;
            b.bannerPosition = position;
            b.bannerType = type;
        });

        // The start-up initializes the service on this tick, but the banner calls must wait for a
        // short delay.
        runtime.Tick(0.02f); // first start
        Assert.Equal(new[] { "initialize" }, ads.Journal);
        runtime.Tick(0.01f); // 0.01 s after the start: still waiting
        Assert.Equal(new[] { "initialize" }, ads.Journal);

        // Small steps carry the clock well past the delay, as one long frame might not.
        runtime.Advance(0.1f, step: 0.01f);

        // The hide comes in both cases, although this component has shown nothing itself: it
        // clears the banner left over from before.
        var expected = show
            ? new[] { "initialize", "hide banner", $"show banner {position} {type}" }
            : new[] { "initialize", "hide banner" };
        Assert.Equal(expected, ads.Journal);
        Assert.Equal(show, ads.BannerOnScreen);
    }

    [Fact]
    public void The_banner_is_never_shown_twice_nor_hidden_when_there_is_none()
    {
        var (runtime, ads) = Create();
        var banner = runtime.Add<BannerAdsVisible>("Banner", b => b.bannerPosition = BannerPosition.TOP);

        // No tick has run, so the journal holds only what these direct calls cause. Hiding first
        // does nothing, and of each later pair only the first call reaches the service.
        banner.VisibleBanner(false);
        banner.VisibleBanner(true);
        banner.VisibleBanner(true);
        banner.VisibleBanner(false);
        banner.VisibleBanner(false);

        // The type was never set, so the entry also shows that Banner is the default.
        Assert.Equal(new[] { "show banner TOP Banner", "hide banner" }, ads.Journal);
    }

    [Fact]
    public void Every_banner_component_that_starts_initializes_the_service_again()
    {
        var (runtime, ads) = Create();
        runtime.Add<BannerAdsVisible>("Home banner");
        runtime.Add<BannerAdsVisible>("Play banner");

        runtime.Advance(0.2f);

        // Two components mean two calls: neither checks whether the other has already initialized
        // the service.
        Assert.Equal(2, ads.InitializeCount);
    }

    [Fact]
    public void The_wait_before_setting_the_banner_is_scaled_time()
    {
        var (runtime, ads) = Create();
        runtime.Add<BannerAdsVisible>("Banner", b => b.showBannerStartGame = true);
        // Set before the first tick, so the whole wait falls under the stopped clock.
        runtime.Time.TimeScale = 0f;

        runtime.Advance(1f);
        Assert.Empty(ads.BannersShown);

        runtime.Time.TimeScale = 1f;
        // Once time runs again, 0.1 s is enough for the wait to end and the banner to be shown
        // exactly once.
        runtime.Advance(0.1f);
        Assert.Single(ads.BannersShown);
    }
}
