using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Utility;

namespace Tallygrid.Ads;

/// <summary>
/// Loads and shows the app-open ad through the ad network of the runtime
/// (<see cref="IAppOpenAdNetwork"/>). Holds at most one loaded ad; a new load always replaces it.
/// Once a shown ad is closed the next one is loaded at once, without firing
/// <see cref="_onLoadAdSuccessEvent"/>. Failures are logged and the game goes on without the ad.
/// </summary>
public sealed class AdsAppOpen : SingletonComponent<AdsAppOpen>
{
    /// <summary>Fired when an ad requested with notification (<c>LoadAd(true)</c>) has loaded.</summary>
    internal WiredCallback _onLoadAdSuccessEvent = new();

    /// <summary>The network's unit id of the app-open ad: a deployment setting, set by content.</summary>
    internal string _adUnitId = "";

    /// <summary>The loaded ad, or null.</summary>
    internal IAppOpenAd? _appOpenAd;

    private IAppOpenAdNetwork? _network;

    protected override void Awake()
    {
        base.Awake();
        if (!IsSingletonInstance)
        {
            return;
        }

        _network = Runtime.GetService<IAppOpenAdNetwork>();
        if (_network != null)
        {
            _network.AppStateChanged += OnAppStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_network != null)
        {
            _network.AppStateChanged -= OnAppStateChanged;
            _network = null;
        }

        if (_appOpenAd != null)
        {
            Unsubscribe(_appOpenAd);
        }
    }

    /// <summary>Requests a new ad, destroying a held one first; <paramref name="isCallBack"/> fires <see cref="_onLoadAdSuccessEvent"/> on success.</summary>
    public void LoadAd(bool isCallBack)
    {
        if (_appOpenAd != null)
        {
            DestroyAd();
        }

        GameLogger.Log("Loading app open ad.");
        var network = _network ?? Runtime.GetService<IAppOpenAdNetwork>();
        network?.Load(_adUnitId, (ad, error) => OnAdLoaded(ad, error, isCallBack));
    }

    /// <summary>Shows the held ad if it can be shown; otherwise nothing.</summary>
    public void ShowAd()
    {
        if (_appOpenAd != null && _appOpenAd.CanShowAd())
        {
            GameLogger.Log("Showing app open ad.");
            _appOpenAd.Show();
        }
    }

    /// <summary>Destroys and forgets the held ad, if any.</summary>
    public void DestroyAd()
    {
        var ad = _appOpenAd;
        if (ad == null)
        {
            return;
        }

        GameLogger.Log("Destroying app open ad.");
        _appOpenAd = null;
        Unsubscribe(ad);
        ad.Destroy();
    }

    private void OnAdLoaded(IAppOpenAd? ad, string? error, bool isCallBack)
    {
        if (error != null)
        {
            GameLogger.LogError("App open ad failed to load an ad with error : ", error);
            return;
        }

        if (ad == null)
        {
            GameLogger.LogError("Unexpected error: App open ad load event fired with  null ad and null error.");
            return;
        }

        if (GameObject.IsDestroyed)
        {
            // The controller went away while the request ran: nobody can show the ad.
            ad.Destroy();
            return;
        }

        GameLogger.Log("App open ad loaded with response : ", ad.GetResponseInfo());
        if (_appOpenAd != null && !ReferenceEquals(_appOpenAd, ad))
        {
            // Two requests overlapped: keep the newest only.
            DestroyAd();
        }

        _appOpenAd = ad;
        Subscribe(ad);
        if (isCallBack)
        {
            _onLoadAdSuccessEvent.Invoke();
        }
    }

    private void OnAppStateChanged(AppState state) => GameLogger.Log("On App State Changed ", state);

    private void Subscribe(IAppOpenAd ad)
    {
        ad.OnAdPaid += OnAdPaid;
        ad.OnAdImpressionRecorded += OnAdImpressionRecorded;
        ad.OnAdClicked += OnAdClicked;
        ad.OnAdFullScreenContentOpened += OnAdFullScreenContentOpened;
        ad.OnAdFullScreenContentClosed += OnAdFullScreenContentClosed;
        ad.OnAdFullScreenContentFailed += OnAdFullScreenContentFailed;
    }

    private void Unsubscribe(IAppOpenAd ad)
    {
        ad.OnAdPaid -= OnAdPaid;
        ad.OnAdImpressionRecorded -= OnAdImpressionRecorded;
        ad.OnAdClicked -= OnAdClicked;
        ad.OnAdFullScreenContentOpened -= OnAdFullScreenContentOpened;
        ad.OnAdFullScreenContentClosed -= OnAdFullScreenContentClosed;
        ad.OnAdFullScreenContentFailed -= OnAdFullScreenContentFailed;
    }

    private void OnAdPaid(long value, string currency) =>
        GameLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value, currency));

    private void OnAdImpressionRecorded() => GameLogger.Log("App open ad recorded an impression.");

    private void OnAdClicked() => GameLogger.Log("App open ad was clicked.");

    private void OnAdFullScreenContentOpened() { }

    private void OnAdFullScreenContentClosed()
    {
        GameLogger.Log("App open ad full screen content closed.");
        LoadAd(false);
    }

    private void OnAdFullScreenContentFailed(string error) =>
        GameLogger.LogError("App open ad failed to open full screen content with error : ", error);
}
