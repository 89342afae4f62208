using Tallygrid.Engine;

namespace Tallygrid.Ads;

/// <summary>A control that shows a video ad and fires the reward when the ad counts as watched.</summary>
public sealed class WatchVideoAdsHierarchy : SceneComponent
{
    /// <summary>The ad to show.</summary>
    public VideoAdsSO? videoAdsSetting;

    /// <summary>The reward: fired when the ad counts as watched.</summary>
    public WiredCallback onFinishWatchVideoEvent = new();

    /// <summary>For wiring to a button.</summary>
    public void In_Watch_Video() => videoAdsSetting?.WatchVideo(onFinishWatchVideoEvent.Invoke);
}
