using System.Numerics;
using Kro_Audio;
using Tallygrid.ConditionsInspector;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Scenes;
using Tallygrid.ScrollerExtension;
using Tallygrid.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The home screen's parts that flows and tests reach.</summary>
public sealed class HomeScreen : ScreenParts
{
    /// <summary>The column of the screen's bands (top bar, logo, title, continue, caption, list).</summary>
    public required SceneObject Column { get; init; }

    /// <summary>The top bar: round controls go in it, anchored at its left or right edge, centred in its height.</summary>
    public required SceneObject TopBar { get; init; }

    public required HomeScene Home { get; init; }
    public required SceneObject ContinueControl { get; init; }
    public required Button ContinueButton { get; init; }
    public required Text ContinueLabel { get; init; }
    public required ScrollerSimple ModeList { get; init; }
    public required RecyclingList List { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button StatisticsButton { get; init; }
    public required Button HowToPlayButton { get; init; }
    public required Text HintCount { get; init; }

    /// <summary>Opens the "Play a code" popup.</summary>
    public required Button PlayCodeButton { get; init; }

    /// <summary>The row of shortcut cards under the continue control (Explore on the right, Daily Challenge on the left).</summary>
    public SceneObject? Shortcuts { get; init; }

    /// <summary>The Daily Challenge card of the shortcuts row.</summary>
    public Button? DailyButton { get; init; }
}

/// <summary>
/// Builds the home screen: the title, the hint count, the settings control, the continue control
/// (shown only while an unfinished game is offered) and the scrolling list of modes, each locked
/// until enough games of the mode before it are won. It lies over the play screen and covers it.
/// </summary>
public static class HomeScreenBuilder
{
    public const float ItemHeight = 210f;

    /// <summary>Width of the right column (bar, caption, modes) in a wide window.</summary>
    public const float LandscapeListWidth = 1240f;

    /// <param name="showPlay">Reveals the play screen (called after a game is started from here).</param>
    /// <param name="openDaily">Opens the Daily Challenge screen.</param>
    public static HomeScreen Build(Runtime rt, GameAssets a, SceneObject canvas, Action showPlay, Action? openDaily = null)
    {
        // Built switched off and switched on once wired: the home screen's first activation looks
        // for an unfinished game, and the continue control must already be listening for the answer.
        var (root, screen) = ScreenBuilder.Root(rt, canvas, "HomeScreen", ScreenIds.Home, Theme.Paper);

        // The bands from the top: the bar, the logo, the title, the continue control, the caption
        // and the list, which takes the height down to the room left for the banner.
        var column = ScreenBuilder.Column(rt, root, top: 60f, bottom: 198f);

        // ---- top: settings, hints -------------------------------------------------------------
        var topBar = ScreenBuilder.Band(rt, "TopBar", column, null, 130f);
        // The round controls from the left, 150 apart; each icon keeps the inset that suits its drawing.
        Button RoundControl(string name, float left, string icon, float l, float t, float r, float b)
        {
            var obj = Ui.Place(rt, name, topBar, new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(left, 0f));
            var button = Ui.ShadowedButton(rt, obj, Theme.Tile, 65f, 6f);
            Ui.Icon(Ui.Fill(rt, "Icon", obj, l, t, r, b), icon, Theme.Ink);
            obj.AddComponent<SoundButton>();
            return button;
        }

        var settings = RoundControl("HomeSettingsButton", 56f, SpriteNames.Settings, 30f, 30f, 30f, 30f);
        var statistics = RoundControl("HomeStatisticsButton", 206f, SpriteNames.Stats, 32f, 30f, 32f, 34f);
        // How to play: plays the tutorial again (wired by the scene).
        var howTo = RoundControl("HomeHowToPlayButton", 356f, SpriteNames.Tutorial, 28f, 28f, 28f, 28f);

        // "Play a code": a pill between the round controls and the hint count, clear of both.
        var codeObj = Ui.Place(rt, "PlayCodeButton", topBar, new Vector2(0.5f, 0.5f), new Vector2(360f, 110f), new Vector2(90f, 0f));
        var playCode = Ui.ShadowedButton(rt, codeObj, Theme.Tile, 55f, 6f);
        Ui.Icon(Ui.Place(rt, "Icon", codeObj, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(30f, 0f)), SpriteNames.Code, Theme.AccentDark);
        var codeLabel = Ui.Label(Ui.Fill(rt, "Label", codeObj, 106f, 14f, 24f, 14f), "", 44f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        codeLabel.AutoSize = true;
        Ui.Localize(codeLabel, TextKeys.PlayACode, a);
        codeObj.AddComponent<SoundButton>();

        var (hintsButton, hintCount) = ScreenBuilder.HintsPill(rt, a, topBar, pressable: true);

        // ---- title ----------------------------------------------------------------------------------
        var logo = ScreenBuilder.Band(rt, "Logo", column, 560f, 140f, spaceBefore: 60f);
        for (var i = 0; i < 4; i++)
        {
            var tile = Ui.Place(rt, "LogoTile", logo, new Vector2(i / 3f, 0.5f), new Vector2(120f, 120f));
            var kept = i % 2 == 0;
            Ui.ShadowedFace(rt, tile, kept ? Theme.AccentSoft : Theme.Tile, Theme.TileRadius, 6f);
            if (kept)
            {
                Ui.Icon(Ui.Fill(rt, "Ring", tile, 10f, 10f, 10f, 10f), SpriteNames.Ring, Theme.Accent);
            }

            Ui.Label(Ui.Fill(rt, "Digit", tile, 14f, 14f, 14f, 14f), (new[] { "3", "8", "5", "2" })[i], 90f, kept ? Theme.AccentDark : Theme.Ink, bold: true);
        }

        var title = ScreenBuilder.Band(rt, "Title", column, 1000f, 170f, spaceBefore: 40f);
        Ui.Localize(Ui.Label(title, "", 150f, Theme.Ink, bold: true), TextKeys.AppTitle, a);

        // ---- continue ---------------------------------------------------------------------------------
        // The band keeps the control's room while it is hidden, so the list does not move.
        var contBand = ScreenBuilder.Band(rt, "ContinueBand", column, 980f, 170f, spaceBefore: 40f);
        var cont = Ui.Place(rt, "Continue", contBand, new Vector2(0.5f, 0f), new Vector2(980f, 170f));
        var contButton = Ui.ShadowedButton(rt, cont, Theme.Accent, 85f, 10f, Theme.AccentDark);
        Ui.Icon(Ui.Place(rt, "Icon", cont, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(60f, 0f)), SpriteNames.Play, Color.White);
        Ui.Localize(Ui.Label(Ui.Place(rt, "Caption", cont, new Vector2(0f, 0f), new Vector2(560f, 80f), new Vector2(180f, 20f)),
            "", 56f, Color.White, bold: true, alignment: TextAlignment.Left), TextKeys.Continue, a);
        var contLabel = Ui.LocalizeModeName(Ui.Label(Ui.Place(rt, "Info", cont, new Vector2(0f, 1f), new Vector2(700f, 60f), new Vector2(180f, -22f)),
            "", 44f, Color.White, alignment: TextAlignment.Left), a, TextKeys.ContinueInfo);
        contLabel.AutoSize = true;
        cont.AddComponent<SoundButton>();
        cont.SetActive(false);

        // ---- shortcuts: the Daily Challenge card on the left; the Explore card goes on the right -------
        var shortcuts = ScreenBuilder.Band(rt, "Shortcuts", column, 980f, 200f, spaceBefore: 40f);
        var daily = DailyCard(rt, a, shortcuts);
        if (openDaily != null)
        {
            daily.OnClick.AddListener(openDaily);
        }

        // ---- the mode list --------------------------------------------------------------------------
        var caption = ScreenBuilder.Band(rt, "SelectMode", column, 980f, 70f, spaceBefore: 40f);
        Ui.Localize(Ui.Label(caption, "", 46f, Theme.InkSoft, alignment: TextAlignment.Left), TextKeys.SelectMode, a);
        // The list takes what the bands above leave (1080 in the reference), at least two items' worth.
        var list = Ui.VerticalList(rt, "ModeList", column, new Vector2(1060f, 1080f), default, 24f, 10f, 30f);
        list.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.SpaceBefore = 10f;
            e.PreferredHeight = 2f * ItemHeight;
            e.FlexibleHeight = 1f;
        });
        var viewport = list.GameObject;
        var home = Ui.Node(rt, "HomeLogic", root).AddComponent<HomeScene>(h =>
        {
            h._onDifficultItemClickedEvent = a.Channels.DifficultItemClicked;
            h._gameStarter = a.Starter;
            h._resumeDataSO = a.Resume;
            h._difficultDataContainerSO = a.Catalogue;
            h._continueInfoText = contLabel;
        });
        var modes = viewport.AddComponent<ScrollerSimple>(s =>
        {
            s.heightItem = ItemHeight;
            s.scroller = list;
            s.scrollItemTemplate = ModeItemTemplate(a, showPlay, () => home.ValueCondtion, () => contButton.OnClick.Invoke());
            s.scrollerDataContainer = a.Catalogue;
            s.isCreateScrollStartMethod = true;
        });

        // The continue control follows the home screen's offer, decided anew on each activation;
        // the list re-checks its locks then too (wins may have unlocked a mode).
        var showContinue = root.AddComponent<BoolCondition>(c => c.condition.boolCondition = home);
        showContinue.condition.onTrueConditionEvent.AddListener(() => cont.SetActive(true));
        showContinue.condition.onFalseConditionEvent.AddListener(() => cont.SetActive(false));
        home._onActivateEvent.AddListener(showContinue.In_Bool_Check_Condition);
        home._onActivateEvent.AddListener(() => Relist(anew: true));
        Ui.FollowLanguage(root, a, () => Relist(anew: false));

        // Continuing counts the game under its own mode's slot, as a start from the list does (the
        // slot is not kept across runs), then uncovers the board. The board is uncovered after the
        // start, not from the home screen's play callback: that fires inside the raise, and hiding the
        // home screen there would unsubscribe the list items and skip the listeners after them (the
        // statistics among them) in that very raise.
        contButton.OnClick.AddListener(() => a.DifficultIndex._IN_Set_Value(Math.Max(0, a.Catalogue.IndexOf(a.Resume.ResumeData.difficultData?.name ?? ""))));
        contButton.OnClick.AddListener(home.OnContinueClicked);
        contButton.OnClick.AddListener(showPlay);
        // How hints are earned: a bubble under the hint count, shown on hover and focus, kept by a click.
        var bubble = Ui.Place(rt, "HintsHow", root, Vector2.Zero, new Vector2(640f, 150f));
        Ui.ShadowedFace(rt, bubble, Theme.Ink, 30f, 6f);
        var bubbleText = Ui.Localize(Ui.FillLabel(rt, bubble, "", 40f, Color.White, inset: 22f), TextKeys.HintsHow, a);
        bubbleText.Wrap = true;
        bubble.SetActive(false);
        root.AddComponent<InfoBubble>(b =>
        {
            b.control = hintsButton;
            b.bubble = bubble;
        });

        // A wide window stands the title, the continue control and the shortcuts on the left, scaled
        // to fill it, and the bar, the caption and the whole list of modes on the right.
        root.AddComponent<SplitColumns>(sc =>
        {
            sc.Portrait = column.GetComponent<VerticalLayoutGroup>();
            sc.LeftBands = new List<SceneObject> { logo, title, contBand, shortcuts };
            sc.SideWidth = LandscapeListWidth;
            sc.BottomReserve = PlayScreenBuilder.LandscapeBottomReserve;
            sc.MaxScale = 1.4f;
        });

        root.SetActive(true);

        return new HomeScreen
        {
            Root = root,
            Screen = screen,
            Column = column,
            TopBar = topBar,
            Home = home,
            ContinueControl = cont,
            ContinueButton = contButton,
            ContinueLabel = contLabel,
            ModeList = modes,
            List = list,
            SettingsButton = settings,
            StatisticsButton = statistics,
            HowToPlayButton = howTo,
            HintCount = hintCount,
            PlayCodeButton = playCode,
            Shortcuts = shortcuts,
            DailyButton = daily,
        };

        // The list shows its items again while it is live: from the catalogue set anew on each
        // activation, and with the names in the new language on a language change.
        void Relist(bool anew)
        {
            if (!modes.IsActiveAndEnabled || list.DataSource == null)
            {
                return;
            }

            if (anew)
            {
                modes.NewList(modes.scrollerDataContainer);
            }

            modes.In_ScrollerSimple_ReloadData();
        }
    }

    /// <summary>The Daily Challenge card of the shortcuts row: the calendar icon and the name.</summary>
    /// <param name="row">The shortcuts row (a band 200 high); the card sits left of its middle.</param>
    private static Button DailyCard(Runtime rt, GameAssets a, SceneObject row)
    {
        var obj = Ui.Place(rt, "HomeDailyButton", row, new Vector2(0.5f, 0.5f), new Vector2(480f, 200f), new Vector2(-250f, 0f));
        var button = Ui.ShadowedButton(rt, obj, Theme.Tile, Theme.CardRadius, 8f);
        var badge = Ui.Place(rt, "Badge", obj, new Vector2(0f, 0.5f), new Vector2(124f, 124f), new Vector2(34f, 0f));
        Ui.IconDisc(rt, badge, Theme.AccentSoft, SpriteNames.Calendar, Theme.Accent, 28f);
        var label = Ui.Label(Ui.Fill(rt, "Label", obj, 176f, 30f, 26f, 30f), "", 50f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        label.Wrap = true;
        Ui.Localize(label, TextKeys.DailyChallenge, a);
        obj.AddComponent<SoundButton>();
        return button;
    }

    /// <summary>One mode: an open face (name, board size, play arrow) and a locked face (lock, unlock hint).</summary>
    /// <param name="unfinished">Whether an unfinished game waits to be continued (a tap on a mode then asks first).</param>
    /// <param name="continueGame">Continues that game, as the continue control does.</param>
    private static SceneTemplate ModeItemTemplate(GameAssets a, Action showPlay, Func<bool> unfinished, Action continueGame) => new("ModeItem", rt =>
    {
        var item = rt.CreateObject("ModeItem", active: false);
        var button = Ui.ShadowedButton(rt, item, Theme.Tile, 44f, 8f);
        var open = Ui.Fill(rt, "Open", item);
        var name = Ui.LocalizeModeName(Ui.Label(Ui.Place(rt, "Name", open, new Vector2(0f, 0f), new Vector2(620f, 100f), new Vector2(70f, 30f)),
            "", 76f, Theme.Ink, bold: true, alignment: TextAlignment.Left), a);
        var size = Ui.Label(Ui.Place(rt, "Size", open, new Vector2(0f, 1f), new Vector2(620f, 60f), new Vector2(70f, -26f)),
            "", 42f, Theme.InkSoft, alignment: TextAlignment.Left);
        var go = Ui.Place(rt, "Go", open, new Vector2(1f, 0.5f), new Vector2(120f, 120f), new Vector2(-50f, 0f));
        Ui.IconDisc(rt, go, Theme.Accent, SpriteNames.Play, Color.White, 32f, 32f, 28f, 32f);

        var locked = Ui.Fill(rt, "Locked", item);
        Ui.Panel(locked, Theme.PaperDeep, 44f);
        var lockedName = Ui.LocalizeModeName(Ui.Label(Ui.Place(rt, "Name", locked, new Vector2(0f, 0f), new Vector2(620f, 100f), new Vector2(70f, 30f)),
            "", 76f, Theme.InkSoft, bold: true, alignment: TextAlignment.Left), a);
        var unlock = Ui.Label(Ui.Place(rt, "Unlock", locked, new Vector2(0f, 1f), new Vector2(800f, 60f), new Vector2(70f, -26f)),
            "", 40f, Theme.InkSoft, alignment: TextAlignment.Left);
        var lockIcon = Ui.Place(rt, "Lock", locked, new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-55f, 0f));
        Ui.Icon(lockIcon, SpriteNames.Lock, Theme.InkSoft);
        locked.SetActive(false);

        var view = item.AddComponent<DifficultItem>(d =>
        {
            d._playedUnlockedMode = GameCatalogue.WinsToUnlock;
            d._resumeDataSO = a.Resume;
            d._onDifficultItemClickedEvent = a.Channels.DifficultItemClicked;
            d._gameStarter = a.Starter;
            d._difficultDataContainerSO = a.Catalogue;
            d._difficultIndex = a.DifficultIndex;
            d._isTutorial = a.IsTutorial;
            d._currentObj = open;
            d._lockedObj = locked;
            d._arrDifficultInfoText = new[] { name, lockedName };
            d._unlockedText = unlock;
            d._textLookup = a.Texts.SearchWord.Search;
        });
        item.AddComponent<BoardSizeLabel>(l =>
        {
            l.item = view;
            l.label = size;
        });
        // Over an unfinished game a tap asks: start anew (the tap's own start) or continue that game.
        var startGate = item.AddComponent<ConfirmGate>(g =>
        {
            g.needsAsking = () => !view.IsLocked && unfinished();
            g.titleKey = TextKeys.UnfinishedTitle;
            g.textKey = TextKeys.UnfinishedText;
            g.proceedKey = TextKeys.StartAnew;
            g.otherKey = TextKeys.Continue;
            g.textArg = () => Kro_Localized.LocalizedModeName.TextOf(a.Texts.SearchWord, a.Resume.ResumeData.difficultData?.name ?? "");
        });
        startGate.onProceed.AddListener(view._IN_Clicked);
        startGate.onOther.AddListener(continueGame);
        button.OnClick.AddListener(startGate.In_Request);

        // A tap on a locked mode shakes it and lights up what unlocks it.
        var shake = item.AddComponent<LockedShake>(sh =>
        {
            sh.item = view;
            sh.face = locked.Transform;
            sh.unlockText = unlock;
            sh.highlight = Theme.Warm;
        });
        button.OnClick.AddListener(shake.In_Tapped);
        view._onPlayGameEvent.AddListener(showPlay);
        item.AddComponent<SoundButton>();
        return item;
    });
}
