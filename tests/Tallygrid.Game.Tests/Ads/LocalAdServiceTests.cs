/*
 * Checks an ad service that draws its own interstitials, rewarded videos and banners inside the
 * runtime. Each test builds a fresh Rig: a runtime with a 540 by 960 screen, the service, recorded
 * analytics and a full-screen game button underneath. A test asks for an ad, moves time on with
 * Tick or Advance and clicks by hit testing, so a tap that slips past an ad shows up in GameTaps.
 * Callbacks are gathered in lists or counters, which lets a test tell an answer of false from no
 * answer.
 */
using Tallygrid.Ads;
using Tallygrid.Ads.StandIn;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Ads;

/// <summary>The desktop ad stand-in on a headless runtime, tapped through the real hit testing.</summary>
public class LocalAdServiceTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Registers the services before any scene object is created, so components added later can
        /// look them up. Analytics is already set here, since property initialisers run before the
        /// constructor body. With texts left null, the labels are the service's own English ones.
        /// </summary>
        public Rig(Func<string, string>? texts = null)
        {
            Runtime = World.Create(out _);
            Runtime.Screen.SetSize(540, 960);
            // The close of an interstitial is locked for 0.5 s and a video lasts 1 s; the Advance
            // calls below are picked to land before or after these two limits.
            Ads = new LocalAdService(Runtime, texts) { InterstitialCountdownSeconds = 0.5f, RewardedVideoSeconds = 1f };
            Runtime.SetService<IAdService>(Ads);
            Runtime.SetService<IAnalyticsService>(Analytics);
            Input = new UiTestInput(Runtime);

            // The game below: one button over the whole screen.
            var canvas = Runtime.CreateObject("Game canvas");
            canvas.AddComponent<Canvas>();
            var back = Runtime.CreateObject("Game button", canvas);
            back.Transform.Stretch();
            back.AddComponent<Image>();
            back.AddComponent<Button>().OnClick.AddListener(() => GameTaps++);
            Runtime.Tick(World.Frame);
        }

        public Runtime Runtime { get; }

        public LocalAdService Ads { get; }

        public RecordingAnalytics Analytics { get; } = new();

        public UiTestInput Input { get; }

        /// <summary>
        /// Rises when a click gets through to the game button, so 0 shows that the ad took the tap.
        /// </summary>
        public int GameTaps { get; private set; }

        /// <summary>
        /// Looked up afresh through the active panel, so it fails once no ad is up. A test that
        /// clicks the same spot after closing has to keep the object beforehand.
        /// </summary>
        public SceneObject Close => Ads.ActivePanel!.Find(LocalAdService.CloseControlName)!;

        public string CloseText => Close.GetComponentInChildren<Text>()!.Value;

        public string Label(string name) => Ads.ActivePanel!.Find(name)!.GetComponentInChildren<Text>()!.Value;
    }

    [Fact]
    public void A_rewarded_video_closed_early_completes_with_false()
    {
        var rig = new Rig();
        var results = new List<bool>();

        rig.Ads.ShowRewardedVideo(results.Add);
        // 0.7 s of the 1 s remain and the label rounds up, hence "Reward in 1".
        rig.Runtime.Advance(0.3f);
        Assert.Equal("Reward in 1", rig.Label("Countdown"));
        Assert.Equal("Skip", rig.CloseText);
        rig.Input.Click(rig.Close);

        Assert.Equal(new[] { false }, results);
        Assert.Null(rig.Ads.ActivePanel);
        Assert.True(rig.Ads.IsRewardedVideoAvailable);
        Assert.Equal(0, rig.GameTaps);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_completes_with_true_even_while_the_game_is_paused()
    {
        var rig = new Rig();
        var results = new List<bool>();
        // With game time frozen, the video can reach its end only by running on unscaled time.
        rig.Runtime.Time.TimeScale = 0f;

        rig.Ads.ShowRewardedVideo(results.Add);
        rig.Runtime.Advance(0.5f);
        var fill = rig.Ads.ActivePanel!.Find("Fill")!.GetComponent<Image>()!;
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);

        rig.Runtime.Advance(0.6f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal("Reward earned!", rig.Label("Countdown"));
        Assert.Equal("Close", rig.CloseText);
        Assert.Empty(results); // the reward waits for the close
        rig.Input.Click(rig.Close);

        Assert.Equal(new[] { true }, results);
        Assert.Equal(0, rig.GameTaps);
    }

    [Fact]
    public void An_interstitial_can_be_closed_once_its_countdown_is_over_and_calls_back_once()
    {
        var rig = new Rig();
        var closed = 0;

        rig.Ads.ShowInterstitial(() => closed++);
        // Just under 0.5 s is left after one frame, which the button shows rounded up as 1. A
        // click at this point must neither close the panel nor call back.
        rig.Runtime.Tick(World.Frame);
        Assert.Equal("Close (1)", rig.CloseText);
        var close = rig.Close;
        rig.Input.Click(close);
        Assert.Equal(0, closed);
        Assert.NotNull(rig.Ads.ActivePanel);

        rig.Runtime.Advance(0.6f);
        Assert.Equal("Close", rig.CloseText);
        rig.Input.Click(close);
        rig.Input.Click(close); // the second click of a double-click on the close control: nothing below hears it
        Assert.Equal(1, closed);
        Assert.Null(rig.Ads.ActivePanel);
        Assert.Equal(0, rig.GameTaps);

        // Time has to pass before the spot is live again: right after the close a click is
        // swallowed, and 0.6 s later the same click counts for the game.
        rig.Runtime.Advance(0.6f);
        rig.Input.Click(close); // the panel is gone: a new click reaches the game
        Assert.Equal(1, rig.GameTaps);
    }

    [Fact]
    public void The_stand_in_drives_the_video_asset_end_to_end()
    {
        var rig = new Rig();
        var asset = rig.Runtime.LoadAsset(new VideoAdsSO { videoAdsType = VideoAdsType.Reward_Video_Get_Bonus });
        var offer = rig.Runtime.Add<WatchVideoAdsHierarchy>("Offer", w => w.videoAdsSetting = asset);
        var rewards = 0;
        offer.onFinishWatchVideoEvent.AddListener(() => rewards++);

        // Closed right away, the video counts as skipped: no reward and no view event. The second
        // run lasts 1.1 s, more than the 1 s needed, and yields one of each.
        offer.In_Watch_Video();
        rig.Input.Click(rig.Close); // skipped
        Assert.Equal(0, rewards);
        Assert.Empty(rig.Analytics.Events);

        offer.In_Watch_Video();
        rig.Runtime.Advance(1.1f);
        rig.Input.Click(rig.Close);
        Assert.Equal(1, rewards);
        var view = Assert.Single(rig.Analytics.Events);
        Assert.Equal("af_ad_view", view.Name);
        Assert.Equal("RewardedVideo", view.Parameters["af_ad_view"]);
    }

    [Fact]
    public void A_full_screen_ad_takes_every_tap_and_nothing_else_is_ready_meanwhile()
    {
        var rig = new Rig();
        var closed = 0;

        rig.Ads.ShowInterstitial(() => closed++);
        Assert.False(rig.Ads.IsInterstitialAvailable);
        Assert.False(rig.Ads.IsRewardedVideoAvailable);
        // Asked for while the interstitial is up, this must not add a second panel: the count of
        // children with either name stays at one.
        rig.Ads.ShowRewardedVideo(_ => closed += 100);
        var hit = rig.Input.Tap(new System.Numerics.Vector2(20, 20)); // the dim backdrop, far from the card

        Assert.Equal(LocalAdService.InterstitialName, hit?.Name);
        Assert.Equal(0, rig.GameTaps);
        Assert.Single(rig.Ads.Canvas.Children, c => c.Name is LocalAdService.InterstitialName or LocalAdService.RewardedVideoName);
    }

    [Fact]
    public void An_ad_that_is_not_ready_shows_nothing_and_never_calls_back()
    {
        var rig = new Rig();
        var calls = 0;
        rig.Ads.SetAvailability(interstitial: false, rewarded: false);

        rig.Ads.ShowInterstitial(() => calls++);
        rig.Ads.ShowRewardedVideo(_ => calls++);
        // 2 s outlasts both the 0.5 s countdown and the 1 s video, so a late callback would be
        // caught.
        rig.Runtime.Advance(2f);

        Assert.Null(rig.Ads.ActivePanel);
        Assert.Equal(0, calls);
        Assert.False(rig.Ads.IsInterstitialAvailable);

        rig.Ads.SetAvailability(interstitial: true, rewarded: false);
        Assert.True(rig.Ads.IsInterstitialAvailable);
        Assert.False(rig.Ads.IsRewardedVideoAvailable);
    }

    /// <summary>
    /// The expected height is 160 * 960 / 2208, about 69.57 pixels, so the bottom banner starts at
    /// 960 - 69.57 = 890.43 and the top one at 0.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TOP, 0f)]
    [InlineData(BannerPosition.BOTTOM, 960f - 160f * 960f / 2208f)]
    public void The_banner_is_one_strip_along_its_edge_above_the_game(BannerPosition position, float top)
    {
        var rig = new Rig();

        rig.Ads.ShowBanner(position, BannerType.Adaptive);
        // A repeated request must not stack a second strip on the first.
        rig.Ads.ShowBanner(position, BannerType.Adaptive);

        Assert.True(rig.Ads.BannerOnScreen);
        Assert.Single(rig.Ads.Canvas.Children, c => c.Name == LocalAdService.BannerName);
        var rect = rig.Ads.Banner!.Transform.WorldRect;
        Assert.Equal(0f, rect.X, 2);
        Assert.Equal(540f, rect.Width, 2);
        Assert.Equal(top, rect.Y, 2);
        Assert.Equal(160f * 960f / 2208f, rect.Height, 2);
        Assert.Equal(LocalAdService.BannerName, rig.Input.Events.RaycastObject(rect.Center)?.Name);

        rig.Ads.HideBanner();
        Assert.False(rig.Ads.BannerOnScreen);
        Assert.Equal("Game button", rig.Input.Events.RaycastObject(rect.Center)?.Name);
    }

    [Fact]
    public void Texts_come_from_the_lookup_and_fall_back_to_english_where_it_has_none()
    {
        // A key answered with itself counts as untranslated, so the title reads "Advertisement"
        // and not "ad_title". The translated countdown text still gets the seconds appended.
        var rig = new Rig(key => key switch
        {
            "ad_skip" => "Passer",
            "ad_countdown" => "Récompense dans",
            "ad_title" => "ad_title", // an unknown key answered with itself
            _ => "",
        });

        rig.Ads.ShowRewardedVideo(_ => { });
        rig.Runtime.Tick(World.Frame);

        Assert.Equal("Passer", rig.CloseText);
        Assert.Equal("Récompense dans 1", rig.Label("Countdown"));
        Assert.Equal("Advertisement", rig.Label("Title"));
    }

    [Fact]
    public void The_ads_survive_a_scene_change_and_come_back_after_the_scene_is_torn_down()
    {
        var rig = new Rig();
        rig.Ads.ShowBanner(BannerPosition.TOP, BannerType.Banner);
        rig.Runtime.UnloadScene();
        Assert.True(rig.Ads.BannerOnScreen);

        var results = new List<bool>();
        rig.Ads.ShowRewardedVideo(results.Add);
        // Destroying the canvas drops the running video without a callback and makes the service
        // ready again. Both requests pass results.Add, so the single false at the end comes from
        // the second one.
        rig.Runtime.DestroyImmediate(rig.Ads.Canvas); // everything gone, the video unanswered
        Assert.True(rig.Ads.IsRewardedVideoAvailable);
        Assert.False(rig.Ads.BannerOnScreen);

        rig.Ads.ShowRewardedVideo(results.Add);
        rig.Input.Click(rig.Close);
        Assert.Equal(new[] { false }, results);
    }
}
