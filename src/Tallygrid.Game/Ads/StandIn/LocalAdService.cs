using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.UI;

namespace Tallygrid.Ads.StandIn;

/// <summary>
/// The advertising service of the desktop game: it draws its ads in the window, on a canvas of its
/// own above the game's (<see cref="CanvasSortOrder"/>).
/// <list type="bullet">
/// <item>The banner is a strip of <see cref="BannerHeight"/> layout units along the top or bottom edge.</item>
/// <item>An interstitial covers the screen with a card whose close control counts down for
/// <see cref="InterstitialCountdownSeconds"/> and then becomes active; closing calls the closed
/// callback once.</item>
/// <item>A rewarded video plays a pretend video for <see cref="RewardedVideoSeconds"/>, with a
/// progress bar and a countdown; it can be skipped from the start. Closed before the end it calls
/// back with false, after the end (once "Reward earned!" shows) with true.</item>
/// </list>
/// The full-screen panels take every tap, so nothing below them reacts. Their clocks run on
/// unscaled time, so they count down while the game's time is stopped. Both kinds of video are
/// ready except while an ad is on screen (or as set by <see cref="SetAvailability"/>); a request
/// that cannot be served shows nothing and never calls back.
/// </summary>
public sealed class LocalAdService : IAdService
{
    /// <summary>Sort order of the ads' canvas: above every canvas of the game.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>Name of the close control of every full-screen ad.</summary>
    public const string CloseControlName = "AdClose";

    public const string BannerName = "AdBanner";
    public const string InterstitialName = "AdInterstitial";
    public const string RewardedVideoName = "AdRewardedVideo";

    private readonly Runtime _runtime;
    private readonly AdOverlay _overlay;
    private bool _interstitialReady = true;
    private bool _rewardedReady = true;
    private SceneObject? _banner;

    // The banner's line, its badge's label and the thin line on its edge, kept from its building.
    private Text? _bannerLine;
    private Text? _bannerBadge;
    private SceneObject? _bannerEdge;
    private Panel? _panel;

    /// <param name="runtime">The runtime whose window shows the ads.</param>
    /// <param name="textLookup">Texts by key (see the class's keys); null or missing answers use English.</param>
    public LocalAdService(Runtime runtime, Func<string, string>? textLookup = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        TextLookup = textLookup;
        _overlay = new AdOverlay(runtime, "AdStandInCanvas", CanvasSortOrder) { Ticked = Tick };
    }

    /// <summary>Texts by key ("ad_title", "ad_countdown", "ad_close", "ad_skip", "ad_reward_earned", "ad_banner_text", "ad_badge"); read when an ad is shown.</summary>
    public Func<string, string>? TextLookup { get; set; }

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 3f;

    /// <summary>Seconds a rewarded video must run to earn its reward.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>Height of the banner strip in layout units (the game leaves this much room for it).</summary>
    public float BannerHeight { get; set; } = 160f;

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The ads' canvas object (built on first use).</summary>
    public SceneObject Canvas => _overlay.Root;

    /// <summary>The banner object while it exists (shown or hidden), else null.</summary>
    public SceneObject? Banner => _banner is { IsDestroyed: false } ? _banner : null;

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public SceneObject? ActivePanel => CurrentPanel?.Root;

    public bool IsShowingAd => CurrentPanel != null;

    /// <summary>Where the banner stands (or stood last).</summary>
    public BannerPosition BannerPosition { get; private set; }

    /// <summary>The size class the banner was last asked for; every class draws as the same strip.</summary>
    public BannerType BannerType { get; private set; }

    public bool BannerOnScreen => _banner is { IsDestroyed: false, ActiveInHierarchy: true };

    public bool IsInterstitialAvailable => _interstitialReady && !IsShowingAd;

    public bool IsRewardedVideoAvailable => _rewardedReady && !IsShowingAd;

    public void Initialize()
    {
        InitializeCount++;
        _ = _overlay.Root;
    }

    /// <summary>Whether each kind of video is ready (when no ad is on screen).</summary>
    public void SetAvailability(bool interstitial, bool rewarded)
    {
        _interstitialReady = interstitial;
        _rewardedReady = rewarded;
    }

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        BannerPosition = position;
        BannerType = type;
        if (_banner == null || _banner.IsDestroyed)
        {
            _banner = BuildBanner(_overlay.Root);
        }

        PlaceBanner(_banner, position);
        _banner.SetAsFirstSibling(); // full-screen ads draw above it
        _banner.SetActive(true);
    }

    public void HideBanner() => Banner?.SetActive(false);

    public void ShowInterstitial(Action closed)
    {
        if (!IsInterstitialAvailable)
        {
            _runtime.Log.Info("Ad stand-in: no interstitial ready, nothing shown.");
            return;
        }

        var panel = BuildInterstitial(_overlay.Root);
        panel.Closed = closed;
        Open(panel);
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        if (!IsRewardedVideoAvailable)
        {
            _runtime.Log.Info("Ad stand-in: no rewarded video ready, nothing shown.");
            return;
        }

        var panel = BuildRewardedVideo(_overlay.Root);
        panel.Completed = completed;
        Open(panel);
    }

    // ---- running panels ------------------------------------------------------------------------

    /// <summary>The panel on screen, forgetting one whose objects were torn down with the scene (its callback never comes).</summary>
    private Panel? CurrentPanel
    {
        get
        {
            if (_panel != null && _panel.Root.IsDestroyed)
            {
                _panel = null;
            }

            return _panel;
        }
    }

    private void Open(Panel panel)
    {
        panel.StartedAt = _runtime.Time.UnscaledTime;
        panel.Root.SetAsLastSibling();
        _panel = panel;
        panel.CloseButton.OnClick.AddListener(() => Close(panel));
        Refresh(panel);
        Engine.Input.EventSystem.For(_runtime).ScreenChanged();
    }

    private double Elapsed(Panel panel) => _runtime.Time.UnscaledTime - panel.StartedAt;

    private void Tick()
    {
        var panel = CurrentPanel;
        if (panel != null)
        {
            Refresh(panel);
        }
    }

    /// <summary>Brings a panel's countdown, progress and controls to the current time; texts change only when their number does.</summary>
    private void Refresh(Panel panel)
    {
        var elapsed = Elapsed(panel);
        if (panel.IsRewarded)
        {
            var length = Math.Max(0f, RewardedVideoSeconds);
            var progress = length <= 0f ? 1f : (float)Math.Clamp(elapsed / length, 0d, 1d);
            panel.Progress!.FillAmount = progress;
            AnimateVideo(panel, elapsed);
            // Until the video is watched its skip control is left to the pointer and Esc: no stray
            // Tab, arrow or Enter throws the reward away. Watched, Enter closes it.
            var watched = panel.Watched || elapsed >= length - 1e-6;
            panel.CloseButton.Focusable = watched;
            if (panel.Root.GetComponent<FocusScope>() is { } keys)
            {
                keys.DefaultButton = watched ? panel.CloseButton : null;
            }

            if (!panel.Watched && elapsed >= length - 1e-6)
            {
                panel.Watched = true;
                panel.Countdown!.Value = Text(StandInTexts.RewardEarned);
                panel.Countdown.Color = AdUi.Green;
                panel.CloseLabel.Value = Text(StandInTexts.Close);
            }
            else if (!panel.Watched)
            {
                var left = (int)Math.Ceiling(length - elapsed);
                if (left != panel.ShownSeconds)
                {
                    panel.ShownSeconds = left;
                    panel.Countdown!.Value = $"{Text(StandInTexts.Countdown)} {left}";
                }
            }

            return;
        }

        var remaining = Math.Max(0f, InterstitialCountdownSeconds) - elapsed;
        if (remaining > 1e-6)
        {
            var left = (int)Math.Ceiling(remaining);
            panel.CloseButton.Interactable = false;
            if (left != panel.ShownSeconds)
            {
                panel.ShownSeconds = left;
                panel.CloseLabel.Value = $"{Text(StandInTexts.Close)} ({left})";
            }
        }
        else if (!panel.CloseButton.Interactable || panel.ShownSeconds != 0)
        {
            panel.ShownSeconds = 0;
            panel.CloseButton.Interactable = true;
            panel.CloseLabel.Value = Text(StandInTexts.Close);
        }
    }

    private void Close(Panel panel)
    {
        if (panel.Done || _panel != panel)
        {
            return;
        }

        if (!panel.IsRewarded && Elapsed(panel) < InterstitialCountdownSeconds - 1e-6)
        {
            return; // still counting down (the control shows it is not active yet)
        }

        var watched = panel.IsRewarded && (panel.Watched || Elapsed(panel) >= RewardedVideoSeconds - 1e-6);
        panel.Done = true;
        _panel = null;
        panel.Root.SetActive(false);
        _runtime.Destroy(panel.Root);
        Engine.Input.EventSystem.For(_runtime).ScreenChanged();

        // Called after the panel is gone, so the callback may show the next ad at once.
        if (panel.IsRewarded)
        {
            panel.Completed?.Invoke(watched);
        }
        else
        {
            panel.Closed?.Invoke();
        }
    }

    private string Text(string key) => StandInTexts.Resolve(TextLookup, key);

    /// <summary>
    /// Writes the banner's texts again through <see cref="TextLookup"/> (the player chose another
    /// language: the strip follows at once). The full-screen panels are built anew for each ad.
    /// </summary>
    public void RefreshTexts()
    {
        if (Banner is not { } banner)
        {
            return;
        }

        if (_bannerLine is { } line && line.GameObject.IsDescendantOf(banner))
        {
            line.Value = Text(StandInTexts.BannerText);
        }

        if (_bannerBadge is { } badge && badge.GameObject.IsDescendantOf(banner))
        {
            badge.Value = Text(StandInTexts.Badge);
        }
    }

    // ---- the look -------------------------------------------------------------------------------

    private SceneObject BuildBanner(SceneObject canvas)
    {
        var banner = _runtime.CreateObject(BannerName, canvas);
        AdUi.Paint(banner, AdUi.SoftBlue, catchesPointer: true);
        var edge = _runtime.CreateObject("Edge", banner);
        AdUi.Paint(edge, AdUi.Line);
        _bannerEdge = edge;

        var row = AdUi.Fill(banner, "Row");
        _bannerBadge = AdUi.Badge(row, Text(StandInTexts.Badge), new Vector2(40, 51));
        var textBox = AdUi.Fill(row, "TextBox");
        textBox.Transform.Stretch(left: 176, top: 20, right: 40, bottom: 20);
        _bannerLine = AdUi.Label(textBox, "Text", Text(StandInTexts.BannerText), 44f, AdUi.Ink, alignment: TextAlignment.Left);
        var dot = AdUi.Box(row, "Dot", new Vector2(1f, 0.5f), new Vector2(28, 28), new Vector2(-40, 0));
        AdUi.Paint(dot, AdUi.Accent, ellipse: true);
        return banner;
    }

    private void PlaceBanner(SceneObject banner, BannerPosition position)
    {
        var height = Math.Max(1f, BannerHeight);
        var top = position == BannerPosition.TOP;
        var t = banner.Transform;
        t.AnchorMin = new Vector2(0f, top ? 0f : 1f);
        t.AnchorMax = new Vector2(1f, top ? 0f : 1f);
        t.Pivot = new Vector2(0.5f, top ? 0f : 1f);
        t.SizeDelta = new Vector2(0f, height);
        t.AnchoredPosition = Vector2.Zero;

        // A thin line on the edge that faces the game.
        var edge = _bannerEdge!.Transform;
        edge.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        edge.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        edge.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        edge.SizeDelta = new Vector2(0f, 4f);
        edge.AnchoredPosition = Vector2.Zero;
    }

    private Panel BuildInterstitial(SceneObject canvas)
    {
        var root = AdUi.Screen(canvas, InterstitialName, AdUi.Dim);
        var card = Card(root, new Vector2(1000, 1240));
        var (button, label) = AdUi.CloseControl(card, CloseControlName, Text(StandInTexts.Close));

        var picture = AdUi.Box(card, "Picture", new Vector2(0.5f, 0f), new Vector2(904, 820), new Vector2(0, 168));
        AdUi.Paint(picture, AdUi.SoftBlue, 36f);
        var warm = AdUi.Box(picture, "Warm", new Vector2(0f, 0f), new Vector2(300, 300), new Vector2(44, 44));
        AdUi.Paint(warm, AdUi.Amber.WithAlpha(0.5f), ellipse: true);
        var cool = AdUi.Box(picture, "Cool", new Vector2(1f, 1f), new Vector2(380, 380), new Vector2(-44, -44));
        AdUi.Paint(cool, AdUi.Accent.WithAlpha(0.3f), ellipse: true);
        var mark = AdUi.Box(picture, "Mark", new Vector2(0.5f, 0.5f), new Vector2(820, 180));
        AdUi.Label(mark, "Text", "Tallygrid", 132f, AdUi.AccentDark, bold: true);
        Digits(picture, new Vector2(0.5f, 0.5f), new Vector2(0, 170));

        var footer = AdUi.Box(card, "Footer", new Vector2(0.5f, 1f), new Vector2(904, 120), new Vector2(0, -56));
        AdUi.Label(footer, "Text", Text(StandInTexts.BannerText), 40f, AdUi.Muted);
        button.Interactable = false;
        return new Panel(root, button, label, isRewarded: false);
    }

    private Panel BuildRewardedVideo(SceneObject canvas)
    {
        var root = AdUi.Screen(canvas, RewardedVideoName, AdUi.Dim);
        var card = Card(root, new Vector2(1000, 1160));
        var (button, label) = AdUi.CloseControl(card, CloseControlName, Text(StandInTexts.Skip), enterCloses: false);

        var video = AdUi.Box(card, "Video", new Vector2(0.5f, 0f), new Vector2(904, 620), new Vector2(0, 168));
        AdUi.Paint(video, AdUi.Video, 28f);
        video.AddComponent<RectMask>();
        var balls = new SceneObject[3];
        var colours = new[] { AdUi.Amber, AdUi.Accent, AdUi.Green };
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = AdUi.Box(video, "Ball" + i, new Vector2(0.5f, 0.5f), new Vector2(150, 150));
            AdUi.Paint(balls[i], colours[i].WithAlpha(0.85f), ellipse: true);
        }

        var mark = AdUi.Box(video, "Mark", new Vector2(0.5f, 0.5f), new Vector2(820, 160));
        AdUi.Label(mark, "Text", "Tallygrid", 112f, Color.White, bold: true);

        var track = AdUi.Box(card, "Track", new Vector2(0.5f, 0f), new Vector2(904, 28), new Vector2(0, 820));
        AdUi.Paint(track, AdUi.Track, 14f);
        var fill = AdUi.Fill(track, "Fill");
        var progress = AdUi.Paint(fill, AdUi.Green, 14f);
        progress.Filled = true;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        var countdownBox = AdUi.Box(card, "Countdown", new Vector2(0.5f, 0f), new Vector2(904, 90), new Vector2(0, 880));
        var countdown = AdUi.Label(countdownBox, "Text", "", 50f, AdUi.Ink, bold: true);

        var footer = AdUi.Box(card, "Footer", new Vector2(0.5f, 1f), new Vector2(904, 120), new Vector2(0, -56));
        AdUi.Label(footer, "Text", Text(StandInTexts.BannerText), 40f, AdUi.Muted);
        return new Panel(root, button, label, isRewarded: true)
        {
            Progress = progress,
            Countdown = countdown,
            Balls = balls,
        };
    }

    private SceneObject Card(SceneObject root, Vector2 size)
    {
        var card = AdUi.Box(root, "Card", new Vector2(0.5f, 0.5f), size);
        AdUi.Paint(card, AdUi.Card, 48f, catchesPointer: true);
        AdUi.Badge(card, Text(StandInTexts.Badge), new Vector2(48, 53));
        var title = AdUi.Box(card, "Title", new Vector2(0.5f, 0f), new Vector2(520, 92), new Vector2(0, 36));
        AdUi.Label(title, "Text", Text(StandInTexts.Title), 52f, AdUi.Ink, bold: true);
        return card;
    }

    private static readonly string[] Motif = { "3", "5", "8" };

    /// <summary>A row of three digit tiles, the game's own motif.</summary>
    private static void Digits(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var row = AdUi.Box(parent, "Digits", anchor, new Vector2(420, 120), position);
        for (var i = 0; i < 3; i++)
        {
            var tile = AdUi.Box(row, "Tile" + i, new Vector2(0f, 0.5f), new Vector2(120, 120), new Vector2(i * 150, 0));
            AdUi.Paint(tile, Color.White, 24f);
            AdUi.Label(tile, "Digit", Motif[i], 72f, AdUi.Ink, bold: true);
        }
    }

    /// <summary>Moves the pretend video's shapes along their paths for the time played.</summary>
    private static void AnimateVideo(Panel panel, double elapsed)
    {
        if (panel.Balls == null)
        {
            return;
        }

        for (var i = 0; i < panel.Balls.Length; i++)
        {
            var phase = elapsed * (0.9 + 0.35 * i) + i * 2.1;
            var x = (float)(Math.Sin(phase) * 330);
            var y = (float)(Math.Cos(phase * 1.3) * 170);
            panel.Balls[i].Transform.AnchoredPosition = new Vector2(x, y);
        }
    }

    private sealed class Panel
    {
        public Panel(SceneObject root, Engine.UI.Button closeButton, Text closeLabel, bool isRewarded)
        {
            Root = root;
            CloseButton = closeButton;
            CloseLabel = closeLabel;
            IsRewarded = isRewarded;
        }

        public SceneObject Root { get; }

        public Engine.UI.Button CloseButton { get; }

        public Text CloseLabel { get; }

        public bool IsRewarded { get; }

        public Image? Progress { get; init; }

        public Text? Countdown { get; init; }

        public SceneObject[]? Balls { get; init; }

        public Action? Closed { get; set; }

        public Action<bool>? Completed { get; set; }

        public double StartedAt { get; set; }

        public int ShownSeconds { get; set; } = -1;

        public bool Watched { get; set; }

        public bool Done { get; set; }
    }
}
