using System.Globalization;
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.UI;

namespace Tallygrid.Ads.StandIn;

/// <summary>
/// The app-open ad network of the desktop game. A load completes <see cref="LoadDelaySeconds"/>
/// of unscaled time after the request (on the main thread, in a frame's ticks) with a
/// <see cref="LocalAppOpenAd"/>, or with the error "No fill." while <see cref="HasFill"/> is off.
/// The host forwards the window's pause and focus changes through <see cref="NotifyAppState"/>.
/// </summary>
public sealed class LocalAppOpenAdNetwork : IAppOpenAdNetwork
{
    /// <summary>Sort order of the app-open ad's canvas: above the other ads.</summary>
    public const int CanvasSortOrder = 1100;

    public const string PanelName = "AdAppOpen";
    public const string NoFillError = "No fill.";

    private readonly Runtime _runtime;
    private readonly AdOverlay _overlay;
    private readonly List<PendingLoad> _pending = new();
    private readonly List<PendingLoad> _due = new();

    public LocalAppOpenAdNetwork(Runtime runtime, Func<string, string>? textLookup = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        TextLookup = textLookup;
        _overlay = new AdOverlay(runtime, "AdAppOpenCanvas", CanvasSortOrder) { Ticked = Tick };
    }

    public event Action<AppState>? AppStateChanged;

    /// <summary>Texts by key ("ad_app_open", "ad_close", "ad_badge", "ad_banner_text"); read when an ad is shown.</summary>
    public Func<string, string>? TextLookup { get; set; }

    /// <summary>Seconds of unscaled time a load takes.</summary>
    public float LoadDelaySeconds { get; set; } = 0.5f;

    /// <summary>Whether loads find an ad; off, every load fails with <see cref="NoFillError"/>.</summary>
    public bool HasFill { get; set; } = true;

    /// <summary>How many loads were requested.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The ad on screen now, or null.</summary>
    public LocalAppOpenAd? ShowingAd { get; internal set; }

    internal Runtime Runtime => _runtime;

    internal AdOverlay Overlay => _overlay;

    /// <summary>The app came to the front or went to the background.</summary>
    public void NotifyAppState(AppState state) => AppStateChanged?.Invoke(state);

    public void Load(string adUnitId, Action<IAppOpenAd?, string?> completed)
    {
        if (completed == null)
        {
            return;
        }

        LoadCount++;
        _ = _overlay.Root; // the frames that complete the load tick with the canvas
        _pending.Add(new PendingLoad(adUnitId ?? "", _runtime.Time.UnscaledTime + Math.Max(0f, LoadDelaySeconds), completed));
    }

    internal string Text(string key) => StandInTexts.Resolve(TextLookup, key);

    private void Tick()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var now = _runtime.Time.UnscaledTime;
        _due.Clear();
        for (var i = 0; i < _pending.Count;)
        {
            if (_pending[i].Due <= now + 1e-9)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
                continue;
            }

            i++;
        }

        // Completions may request new loads; those wait for a later frame.
        foreach (var load in _due.ToArray())
        {
            if (HasFill)
            {
                load.Completed(new LocalAppOpenAd(this, load.AdUnitId, now), null);
            }
            else
            {
                load.Completed(null, NoFillError);
            }
        }

        _due.Clear();
    }

    private readonly record struct PendingLoad(string AdUnitId, double Due, Action<IAppOpenAd?, string?> Completed);
}

/// <summary>
/// An app-open ad of <see cref="LocalAppOpenAdNetwork"/>: shown once, as a full-screen
/// "Welcome back!" card with a close control. Showing raises opened, impression and paid (nothing
/// earned: 0 "USD"); a tap on the card raises clicked; the close control removes the card and
/// raises closed. Showing an ad that was shown or destroyed raises the failure event instead.
/// </summary>
public sealed class LocalAppOpenAd : IAppOpenAd
{
    public const string CloseControlName = "AdClose";

    private readonly LocalAppOpenAdNetwork _network;
    private readonly string _adUnitId;
    private readonly double _loadedAt;
    private SceneObject? _panel;
    private bool _shown;
    private bool _destroyed;

    internal LocalAppOpenAd(LocalAppOpenAdNetwork network, string adUnitId, double loadedAt)
    {
        _network = network;
        _adUnitId = adUnitId;
        _loadedAt = loadedAt;
    }

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    /// <summary>The card while it is on screen, else null.</summary>
    public SceneObject? Panel => _panel is { IsDestroyed: false } ? _panel : null;

    public bool IsDestroyed => _destroyed;

    public bool CanShowAd() => !_shown && !_destroyed && _network.ShowingAd is not { Panel: not null };

    public void Show()
    {
        if (!CanShowAd())
        {
            var reason = _destroyed ? "The ad was destroyed." : _shown ? "The ad has already been shown." : "Another ad is on screen.";
            OnAdFullScreenContentFailed?.Invoke(reason);
            return;
        }

        _shown = true;
        _panel = Build(_network.Overlay.Root);
        _network.ShowingAd = this;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(0L, "USD");
    }

    /// <summary>Forgets the ad; a card on screen goes away without the closed event.</summary>
    public void Destroy()
    {
        _destroyed = true;
        RemovePanel();
    }

    public string GetResponseInfo() =>
        string.Format(CultureInfo.InvariantCulture, "local stand-in network; ad unit \"{0}\"; loaded at {1:0.00} s", _adUnitId, _loadedAt);

    private void Close()
    {
        if (Panel == null)
        {
            return;
        }

        RemovePanel();
        OnAdFullScreenContentClosed?.Invoke();
    }

    private void RemovePanel()
    {
        if (_network.ShowingAd == this)
        {
            _network.ShowingAd = null;
        }

        var panel = Panel;
        _panel = null;
        if (panel != null)
        {
            panel.SetActive(false);
            _network.Runtime.Destroy(panel);
        }
    }

    private SceneObject Build(SceneObject canvas)
    {
        var root = AdUi.Screen(canvas, LocalAppOpenAdNetwork.PanelName, AdUi.Paper.WithAlpha(0.97f));
        var card = AdUi.Box(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(1000, 880));
        AdUi.Paint(card, AdUi.Card, 48f, catchesPointer: true);
        var tap = card.AddComponent<Button>();
        tap.PressedColor = new Color(0.95f, 0.95f, 0.95f, 1f);
        tap.Focusable = false; // the keys reach only the close control: Enter never opens the advertiser
        tap.OnClick.AddListener(() => OnAdClicked?.Invoke());
        AdUi.Badge(card, _network.Text(StandInTexts.Badge), new Vector2(48, 53));

        var (close, _) = AdUi.CloseControl(card, CloseControlName, _network.Text(StandInTexts.Close));
        close.OnClick.AddListener(Close);

        var sun = AdUi.Box(card, "Sun", new Vector2(0.5f, 0f), new Vector2(300, 300), new Vector2(0, 190));
        AdUi.Paint(sun, AdUi.Amber.WithAlpha(0.8f), ellipse: true);
        var heart = AdUi.Box(sun, "Core", new Vector2(0.5f, 0.5f), new Vector2(180, 180));
        AdUi.Paint(heart, Color.White.WithAlpha(0.6f), ellipse: true);

        var title = AdUi.Box(card, "Title", new Vector2(0.5f, 0f), new Vector2(880, 140), new Vector2(0, 540));
        AdUi.Label(title, "Text", _network.Text(StandInTexts.AppOpen), 88f, AdUi.Ink, bold: true);
        var line = AdUi.Box(card, "Line", new Vector2(0.5f, 0f), new Vector2(880, 90), new Vector2(0, 700));
        AdUi.Label(line, "Text", _network.Text(StandInTexts.BannerText), 40f, AdUi.Muted);
        return root;
    }
}
