using Tallygrid.Engine;
using Tallygrid.Engine.Services;

namespace Tallygrid.Ads;

/// <summary>
/// One use of a video ad: shows its kind of ad through the runtime's advertising service and then
/// runs the caller's action. An interstitial counts as watched when it is closed; a rewarded video
/// only when it ran to the end. A watched ad is reported as the "af_ad_view" analytics event before
/// the action runs. When no ad can be shown the service never calls back, so neither happens.
/// </summary>
public sealed class VideoAdsSO : DataAsset
{
    public const string AdViewEvent = "af_ad_view";
    public const string InterstitialView = "Interstitial";
    public const string RewardedVideoView = "RewardedVideo";

    public VideoAdsType videoAdsType;

    /// <summary>Whether <see cref="videoAdsType"/> shows an interstitial (otherwise a rewarded video).</summary>
    public bool IsInterstitial => videoAdsType is VideoAdsType.Interstitial_Normal or VideoAdsType.Interstitial_Get_Bonus;

    /// <summary>Shows this asset's ad; <paramref name="callBack"/> (may be null) runs once when the ad counts as watched.</summary>
    public void WatchVideo(Action? callBack)
    {
        var runtime = CurrentRuntime;
        var service = runtime?.GetService<IAdService>();
        if (service == null)
        {
            return;
        }

        // The service promises one call; the latch keeps a reward from being granted twice if it does not.
        var answered = false;
        if (IsInterstitial)
        {
            service.ShowInterstitial(() =>
            {
                if (answered)
                {
                    return;
                }

                answered = true;
                SetAdViewTrack(InterstitialView);
                callBack?.Invoke();
            });
            return;
        }

        service.ShowRewardedVideo(completed =>
        {
            if (answered)
            {
                return;
            }

            answered = true;
            if (!completed)
            {
                return;
            }

            SetAdViewTrack(RewardedVideoView);
            callBack?.Invoke();
        });
    }

    /// <summary>Sends "af_ad_view" with the single parameter "af_ad_view" = <paramref name="videoType"/>.</summary>
    public void SetAdViewTrack(string videoType)
    {
        var runtime = CurrentRuntime;
        if (runtime != null)
        {
            Analytics.Send(runtime, AdViewEvent, AdViewEvent, videoType);
        }
    }

    private Runtime? CurrentRuntime => IsLoaded ? Runtime : Engine.Runtime.CurrentOrNull;
}
