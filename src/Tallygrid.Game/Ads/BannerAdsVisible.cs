using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;

namespace Tallygrid.Ads;

/// <summary>
/// Starts the advertising service and sets the banner for the screen it stands on. On first start
/// it initializes the service, waits 0.04 s of scaled time, hides whatever banner an earlier screen
/// left and, when <see cref="showBannerStartGame"/> is set, shows its own.
/// </summary>
public sealed class BannerAdsVisible : SceneComponent
{
    /// <summary>Scaled seconds between initializing the service and setting the banner.</summary>
    public const float StartDelay = 0.04f;

    public BannerPosition bannerPosition;

    /// <summary>The banner's size class, passed to the service unchanged.</summary>
    public BannerType bannerType;

    /// <summary>Whether the banner is shown once the service has started.</summary>
    public bool showBannerStartGame;

    protected override void Start() => StartCoroutine(StartUpCoroutine());

    /// <summary>Shows the banner when none is on screen, or hides the one that is; otherwise nothing.</summary>
    public void VisibleBanner(bool visible)
    {
        var service = Runtime.GetService<IAdService>();
        if (service == null)
        {
            return;
        }

        if (visible && !service.BannerOnScreen)
        {
            service.ShowBanner(bannerPosition, bannerType);
        }
        else if (!visible && service.BannerOnScreen)
        {
            service.HideBanner();
        }
    }

    private IEnumerator StartUpCoroutine()
    {
        Runtime.GetService<IAdService>()?.Initialize();
        yield return new WaitForSeconds(StartDelay);
        Runtime.GetService<IAdService>()?.HideBanner();
        if (showBannerStartGame)
        {
            VisibleBanner(true);
        }
    }
}
