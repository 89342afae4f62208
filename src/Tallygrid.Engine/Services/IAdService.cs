namespace Tallygrid.Engine.Services;

public enum BannerPosition { TOP = 0, BOTTOM = 1 }

public enum BannerType { Banner = 0, SmartBanner = 1, Adaptive = 2 }

/// <summary>
/// The advertising service: a banner, interstitials and rewarded videos. Callbacks come on the main
/// thread, once; when nothing can be shown no callback comes at all.
/// </summary>
public interface IAdService
{
    /// <summary>Prepares the service; repeated calls are harmless.</summary>
    void Initialize();

    void ShowBanner(BannerPosition position, BannerType type);

    void HideBanner();

    bool BannerOnScreen { get; }

    bool IsInterstitialAvailable { get; }

    bool IsRewardedVideoAvailable { get; }

    /// <summary>Shows an interstitial; <paramref name="closed"/> runs once when the player closes it.</summary>
    void ShowInterstitial(Action closed);

    /// <summary>Shows a rewarded video; <paramref name="completed"/> gets true if it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> completed);
}

/// <summary>An app-open ad as the ad network hands it out.</summary>
public interface IAppOpenAd
{
    bool CanShowAd();
    void Show();
    void Destroy();
    string GetResponseInfo();
    event Action<long, string>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<string>? OnAdFullScreenContentFailed;
}

public enum AppState { Foreground, Background }

/// <summary>The ad network's interface for app-open ads.</summary>
public interface IAppOpenAdNetwork
{
    /// <summary>Requests an ad; <paramref name="completed"/> gets the ad or an error (either may be null).</summary>
    void Load(string adUnitId, Action<IAppOpenAd?, string?> completed);

    event Action<AppState>? AppStateChanged;
}
