/*
 * Replaces the advertising, analytics and app-open ad services with fakes that a test drives by
 * hand. Showing or loading only records the call and keeps its callback; the test later closes,
 * ends or completes it, and so chooses when the game code continues. The banner fake and the
 * analytics fake can write to one shared list, which lets a test check the order of calls across
 * both.
 */
using Tallygrid.Engine.Services;

namespace Tallygrid.Game.Tests.Ads;

/// <summary>
/// An advertising service the test answers by hand: a shown ad waits until the test closes or
/// ends it. Nothing is shown (and no callback kept) while the kind is not ready. Calls go to
/// <see cref="Journal"/> when one is given.
/// </summary>
internal sealed class FakeAdService : IAdService
{
    /// <summary>
    /// A callback is held here from the show call until the test ends that ad; null means no ad of
    /// this kind is waiting.
    /// </summary>
    private Action? _interstitial;
    private Action<bool>? _rewarded;

    /// <summary>
    /// Pass the same list to the analytics fake to get one common order; without it the service
    /// keeps a list of its own.
    /// </summary>
    public FakeAdService(List<string>? journal = null) => Journal = journal ?? new List<string>();

    public List<string> Journal { get; }

    public int InitializeCount { get; private set; }

    public List<(BannerPosition Position, BannerType Type)> BannersShown { get; } = new();

    public int HideBannerCount { get; private set; }

    /// <summary>
    /// Can be set directly, which lets a test start with a banner already showing without a journal
    /// entry.
    /// </summary>
    public bool BannerOnScreen { get; set; }

    /// <summary>
    /// Stays as the test set it: showing an ad does not use it up.
    /// </summary>
    public bool IsInterstitialAvailable { get; set; } = true;

    public bool IsRewardedVideoAvailable { get; set; } = true;

    public bool HasPendingAd => _interstitial != null || _rewarded != null;

    public void Initialize()
    {
        InitializeCount++;
        Journal.Add("initialize");
    }

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        BannersShown.Add((position, type));
        BannerOnScreen = true;
        Journal.Add($"show banner {position} {type}");
    }

    public void HideBanner()
    {
        HideBannerCount++;
        BannerOnScreen = false;
        Journal.Add("hide banner");
    }

    public void ShowInterstitial(Action closed)
    {
        // The request is written down before the availability check, so a refused show still
        // appears in the journal while its callback is never called.
        Journal.Add("show interstitial");
        if (IsInterstitialAvailable)
        {
            _interstitial = closed;
        }
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        Journal.Add("show rewarded video");
        if (IsRewardedVideoAvailable)
        {
            _rewarded = completed;
        }
    }

    /// <summary>The player closes the interstitial on screen.</summary>
    public void CloseInterstitial()
    {
        var closed = _interstitial ?? throw new InvalidOperationException("no interstitial on screen");
        // Cleared before the call, so a callback that shows another interstitial keeps its new
        // callback instead of having it wiped afterwards.
        _interstitial = null;
        closed();
    }

    /// <summary>The rewarded video on screen ends, watched to the end or not.</summary>
    public void EndRewardedVideo(bool completed)
    {
        // Throws when nothing is waiting, so a test that ends a video the game never showed fails
        // here with a clear message.
        var callback = _rewarded ?? throw new InvalidOperationException("no rewarded video on screen");
        _rewarded = null;
        callback(completed);
    }
}

/// <summary>An analytics service that writes each event into a shared journal, so its order against other calls shows.</summary>
internal sealed class JournalAnalytics : IAnalyticsService
{
    private readonly List<string> _journal;

    public JournalAnalytics(List<string> journal) => _journal = journal;

    /// <summary>
    /// Writes the name, a space and the pairs in the dictionary's own order, for example
    /// "af_ad_view af_ad_view=RewardedVideo"; without parameters the entry ends in the space.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        _journal.Add($"{eventName} {string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))}");
}

/// <summary>An app-open ad network whose loads the test completes by hand.</summary>
internal sealed class FakeAppOpenNetwork : IAppOpenAdNetwork
{
    public event Action<AppState>? AppStateChanged;

    /// <summary>
    /// Open requests, oldest first; a test can also read the ad unit asked for or call a later
    /// request out of turn.
    /// </summary>
    public List<(string AdUnitId, Action<IAppOpenAd?, string?> Completed)> Requests { get; } = new();

    /// <summary>
    /// An event without handlers is null, which counts as 0; tests can use this to see whether
    /// listeners were removed.
    /// </summary>
    public int SubscriberCount => AppStateChanged?.GetInvocationList().Length ?? 0;

    public void Load(string adUnitId, Action<IAppOpenAd?, string?> completed) => Requests.Add((adUnitId, completed));

    public void Raise(AppState state) => AppStateChanged?.Invoke(state);

    /// <summary>Completes the oldest open request.</summary>
    public void Complete(IAppOpenAd? ad, string? error)
    {
        var request = Requests[0];
        // Removed before the callback runs, so a callback that loads again adds a fresh request
        // and does not disturb this one.
        Requests.RemoveAt(0);
        request.Completed(ad, error);
    }
}

/// <summary>
/// An ad that does nothing by itself: showing and destroying it are only recorded, and its events
/// fire when the test raises them.
/// </summary>
internal sealed class FakeAppOpenAd : IAppOpenAd
{
    public FakeAppOpenAd(string response = "fake response") => Response = response;

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    public string Response { get; }

    public bool CanShow { get; set; } = true;

    public int ShowCount { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// Adds up the handlers of all six events, so 0 means that nothing is still listening to this
    /// ad.
    /// </summary>
    public int Subscribers =>
        (OnAdPaid?.GetInvocationList().Length ?? 0) + (OnAdImpressionRecorded?.GetInvocationList().Length ?? 0) +
        (OnAdClicked?.GetInvocationList().Length ?? 0) + (OnAdFullScreenContentOpened?.GetInvocationList().Length ?? 0) +
        (OnAdFullScreenContentClosed?.GetInvocationList().Length ?? 0) + (OnAdFullScreenContentFailed?.GetInvocationList().Length ?? 0);

    public bool CanShowAd() => CanShow;

    /// <summary>
    /// Raises no opened or closed event; the test has to call those methods itself to play out the
    /// ad.
    /// </summary>
    public void Show() => ShowCount++;

    /// <summary>
    /// Handlers stay attached, so events can still be raised on a destroyed ad.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public string GetResponseInfo() => Response;

    public void Paid(long value, string currency) => OnAdPaid?.Invoke(value, currency);

    public void Impression() => OnAdImpressionRecorded?.Invoke();

    public void Clicked() => OnAdClicked?.Invoke();

    public void Opened() => OnAdFullScreenContentOpened?.Invoke();

    public void Closed() => OnAdFullScreenContentClosed?.Invoke();

    public void Failed(string error) => OnAdFullScreenContentFailed?.Invoke(error);
}
