using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Utility;

namespace Tallygrid.Ads;

/// <summary>
/// A condition source: whether an ad of one kind is ready now. Asked afresh at every read, so a
/// condition on it follows the service's readiness as soon as it changes.
/// </summary>
public sealed class VideoAdsAvailableSO : DataAsset, ITypeCondition<bool>
{
    /// <summary>True asks about interstitials, false about rewarded videos.</summary>
    public bool interstitialVideoAds = true;

    /// <summary>False when there is no advertising service.</summary>
    public bool ValueCondtion
    {
        get
        {
            var runtime = IsLoaded ? Runtime : Engine.Runtime.CurrentOrNull;
            var service = runtime?.GetService<IAdService>();
            if (service == null)
            {
                return false;
            }

            return interstitialVideoAds ? service.IsInterstitialAvailable : service.IsRewardedVideoAvailable;
        }
    }
}
