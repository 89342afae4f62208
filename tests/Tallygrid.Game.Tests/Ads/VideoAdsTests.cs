/*
 * Follows a watch request from the WatchVideoAdsHierarchy component through its VideoAdsSO asset
 * to the ad service, and back as a view event and a reward. The rig gives one journal to the fake
 * service, the analytics and the reward listener, so comparing that list checks both what happened
 * and in which order. Tests end the pending ad by hand with CloseInterstitial or EndRewardedVideo.
 * The last tests do without the rig to cover a missing service and the VideoAdsAvailableSO
 * condition.
 */
using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Ads;

public class VideoAdsTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Journal is filled by its initialiser before this body runs, so it can be handed to both
        /// fakes here. The asset is loaded before the component that points to it is added.
        /// </summary>
        public Rig(VideoAdsType type)
        {
            Runtime = World.Create(out _);
            Ads = new FakeAdService(Journal);
            Runtime.SetService<IAdService>(Ads);
            Runtime.SetService<IAnalyticsService>(new JournalAnalytics(Journal));
            Asset = Runtime.LoadAsset(new VideoAdsSO { Name = "video", videoAdsType = type });
            Watch = Runtime.Add<WatchVideoAdsHierarchy>("Offer", w => w.videoAdsSetting = Asset);
            Watch.onFinishWatchVideoEvent.AddListener(() => Journal.Add("reward"));
        }

        public Runtime Runtime { get; }

        public List<string> Journal { get; } = new();

        public FakeAdService Ads { get; }

        public VideoAdsSO Asset { get; }

        public WatchVideoAdsHierarchy Watch { get; }
    }

    /// <summary>
    /// The normal and the bonus variant of a kind send the same request. Ten frames pass without an
    /// answer, and the journal must still hold the request alone.
    /// </summary>
    [Theory]
    [InlineData(VideoAdsType.Interstitial_Normal, "show interstitial")]
    [InlineData(VideoAdsType.Interstitial_Get_Bonus, "show interstitial")]
    [InlineData(VideoAdsType.Reward_Video_Normal, "show rewarded video")]
    [InlineData(VideoAdsType.Reward_Video_Get_Bonus, "show rewarded video")]
    public void Each_kind_asks_the_service_for_its_ad_and_nothing_happens_until_it_answers(VideoAdsType type, string request)
    {
        var rig = new Rig(type);

        rig.Watch.In_Watch_Video();
        rig.Runtime.Frames(10);

        Assert.Equal(new[] { request }, rig.Journal);
        Assert.True(rig.Ads.HasPendingAd);
    }

    [Theory]
    [InlineData(VideoAdsType.Interstitial_Normal)]
    [InlineData(VideoAdsType.Interstitial_Get_Bonus)]
    public void A_closed_interstitial_sends_the_view_event_and_then_rewards(VideoAdsType type)
    {
        var rig = new Rig(type);
        rig.Watch.In_Watch_Video();

        rig.Ads.CloseInterstitial();

        // The analytics entry reads as event name, then key=value, and must come before the
        // reward.
        Assert.Equal(new[] { "show interstitial", "af_ad_view af_ad_view=Interstitial", "reward" }, rig.Journal);
    }

    /// <summary>
    /// A video ended with completed = false leaves just the request in the journal: neither the
    /// view event nor the reward follows.
    /// </summary>
    [Theory]
    [InlineData(VideoAdsType.Reward_Video_Normal, true, new[] { "show rewarded video", "af_ad_view af_ad_view=RewardedVideo", "reward" })]
    [InlineData(VideoAdsType.Reward_Video_Get_Bonus, true, new[] { "show rewarded video", "af_ad_view af_ad_view=RewardedVideo", "reward" })]
    [InlineData(VideoAdsType.Reward_Video_Normal, false, new[] { "show rewarded video" })]
    [InlineData(VideoAdsType.Reward_Video_Get_Bonus, false, new[] { "show rewarded video" })]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(VideoAdsType type, bool completed, string[] expected)
    {
        var rig = new Rig(type);
        rig.Watch.In_Watch_Video();

        rig.Ads.EndRewardedVideo(completed);

        Assert.Equal(expected, rig.Journal);
    }

    [Fact]
    public void Watching_without_a_callback_still_sends_the_view_event()
    {
        var rig = new Rig(VideoAdsType.Interstitial_Normal);

        // Goes straight to the asset, past the component, so the rig's reward listener has no part
        // in it; the view event must not depend on a callback.
        rig.Asset.WatchVideo(null);
        rig.Ads.CloseInterstitial();

        Assert.Equal(new[] { "show interstitial", "af_ad_view af_ad_view=Interstitial" }, rig.Journal);
    }

    [Theory]
    [InlineData(VideoAdsType.Interstitial_Normal)]
    [InlineData(VideoAdsType.Reward_Video_Normal)]
    public void With_no_ad_ready_nothing_is_sent_or_granted(VideoAdsType type)
    {
        var rig = new Rig(type);
        rig.Ads.IsInterstitialAvailable = false;
        rig.Ads.IsRewardedVideoAvailable = false;

        rig.Watch.In_Watch_Video();
        rig.Runtime.Frames(10);

        Assert.False(rig.Ads.HasPendingAd);
        // Looks for the two entries and does not demand an empty journal, so a logged request
        // would pass here.
        Assert.DoesNotContain("reward", rig.Journal);
        Assert.DoesNotContain(rig.Journal, j => j.StartsWith("af_ad_view", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_ad_service_watching_does_nothing()
    {
        var runtime = World.Create(out var log);
        var asset = runtime.LoadAsset(new VideoAdsSO { videoAdsType = VideoAdsType.Reward_Video_Normal });
        var rewarded = false;

        // No IAdService is registered, so the callback must not run, and the log must stay empty:
        // a missing service is passed over in silence.
        asset.WatchVideo(() => rewarded = true);

        Assert.False(rewarded);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_availability_condition_asks_the_service_afresh_at_every_read(bool interstitial)
    {
        var runtime = World.Create(out _);
        var ads = new FakeAdService();
        runtime.SetService<IAdService>(ads);
        var available = runtime.LoadAsset(new VideoAdsAvailableSO { interstitialVideoAds = interstitial });
        var seen = new List<bool>();

        // Each pair holds interstitial first, rewarded second. With interstitialVideoAds true the
        // reads follow the first column (true, false, true, false), otherwise the second (false,
        // true, true, false); a value cached at the first read would not change.
        foreach (var (inter, rewarded) in new[] { (true, false), (false, true), (true, true), (false, false) })
        {
            ads.IsInterstitialAvailable = inter;
            ads.IsRewardedVideoAvailable = rewarded;
            seen.Add(available.ValueCondtion);
        }

        var expected = interstitial ? new[] { true, false, true, false } : new[] { false, true, true, false };
        Assert.Equal(expected, seen);
    }
}
