using Kro_Calendar;
using Kro_Localized;
using Kro_Popup;
using Tallygrid.Ads;
using Tallygrid.Ads.StandIn;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.UI;
using Tallygrid.Game.DailyBonus;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Journey;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Statistics;
using Tallygrid.Grid;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>
/// The whole scene: the canvas with the screens and the popup layer, and the services that live
/// for the run (save trigger, statistics, text loader, banner), and the screen stack that says
/// which screen is on top. It also holds the few flows that connect screens: starting a mode,
/// starting a new game of the current mode, leaving the play screen.
/// </summary>
public sealed class GameScene
{
    private GameScene(Runtime rt, GameAssets assets)
    {
        Runtime = rt;
        Assets = assets;
        Canvas = rt.CreateObject("GameCanvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();
        Ui.Panel(Canvas, Theme.Paper);

        // The play screen stays active under the screens that cover it (it keeps active below): a
        // game can then be started from any of them while its board setup listens.
        Play = PlayScreenBuilder.Build(rt, assets, Canvas, GoHome);
        Home = HomeScreenBuilder.Build(rt, assets, Canvas, ShowPlay, ShowCalendar);

        // The Explore journey, opened from the home screen's Explore card; its games return to it.
        // A won journey game moves the journey on (and gives a bonus level's gift).
        Explore = ExploreScreenBuilder.Build(rt, assets, Canvas, ShowPlay, CloseJourney);
        ExploreShortcut = ExploreScreenBuilder.BuildHomeShortcut(rt, assets, Home.Shortcuts!, Explore.Scene, PlayExploreFromHome, OpenJourney);
        Play.Rules._onWinGameCallback.AddListener(() => Explore.Scene.OnGameWon(Play.Board._difficultData));
        Popups = PopupBuilder.Layer(rt, Canvas, out var layer);
        PlayPopups = PlayPopupsBuilder.Build(rt, assets, Popups, layer, Play, NewGameOfCurrentMode, GiveUp, GoHome, () => Explore.Scene.LastWinGiftHints);
        Settings = SettingsPopupBuilder.Build(rt, assets, Popups, layer);
        Confirm = ConfirmPopupBuilder.Build(rt, assets, Popups, layer);

        ExploreScreenBuilder.PlayOn(Explore, Play, PlayPopups, () => Screens is { Stack.Count: >= 2 } s && s.Stack[^2] == Explore.Screen);

        // One place says which screen is on top and owns input: the home screen at the bottom,
        // the play screen pushed over it (or over any other screen that starts a game).
        Screens = Canvas.AddComponent<ScreenStack>(s => s.popups = Popups);
        Screens.Register(Play.Screen);
        Screens.Register(Explore.Screen);
        Screens.Push(Home.Screen);
        // Esc: the top screen's own back (heard before the popups' back key, so an Esc that closes
        // a popup is not taken for a back on the screen below as well).
        Popups.GameObject.AddComponent<ScreenBackKey>(k => k.stack = Screens);
        Popups.GameObject.AddComponent<PopupBackKey>();
        Focus = KeyboardFocus.Build(rt, Screens);
        SaveNotice = SaveNoticeBuilder.Build(rt, assets, Canvas);

        // A popup opening or closing changes the screen: a press begun before never acts on what appears.
        Popups._onShowPopupEvent.AddListener(ScreenChanged);
        Popups._onHidePopupEvent.AddListener(ScreenChanged);

        // The Daily Challenge: pushed over the home screen by its card, a day's game pushed over it;
        // back from the game (or the daily win popup) returns to it.
        TrophyRoom = TrophyRoomPopupBuilder.Build(rt, assets, Popups, layer);
        Calendar = CalendarScreenBuilder.Build(rt, assets, Canvas, Play, PlayPopups, () => Screens.Back(),
            () => Popups.Show(TrophyRoomPopupBuilder.PopupId));
        Screens.Register(Calendar.Screen);
        DailyWin = DailyWinPopupBuilder.Build(rt, assets, Popups, layer, Calendar.WinSequence, GoHome);
        Play.SettingsButton.OnClick.AddListener(() => Popups.Show(PopupBuilder.Settings));
        Home.SettingsButton.OnClick.AddListener(() => Popups.Show(PopupBuilder.Settings));

        Services = GameServices.Build(rt, assets, Play, PlayPopups, Calendar, Explore, Home);
        Start = new GameStart(assets, Play, Statistics, History, Calendar.WinSequence, ShowPlay);
        StatisticsPopup = StatisticsPopupBuilder.Build(rt, assets, Popups, layer, Statistics);
        Home.StatisticsButton.OnClick.AddListener(() => Popups.Show(StatisticsPopupBuilder.Id));

        // The progress view of the mode the statistics show; a past board played from it starts like a typed code.
        string[] progressModes =
        [
            .. assets.Catalogue.Container.Select(m => m.name), Game.Scenes.ExploreScene.ExploreName, assets.Calendar.DailyMode.name,
        ];
        Progress = ProgressPopupBuilder.Build(rt, assets, Popups, layer, progressModes, code =>
        {
            Popups.Hide(ProgressPopupBuilder.Id);
            Popups.Hide(StatisticsPopupBuilder.Id);
            if (Screens.Top == Play.Screen)
            {
                GoHome();
            }

            PlayCode(code);
        });
        StatisticsPopup.Progress.OnClick.AddListener(() =>
        {
            var slot = StatisticsPopup.Popup.ShownSlot;
            Popups.Show(ProgressPopupBuilder.Id, slot < progressModes.Length ? progressModes[slot] : null);
        });
        PlayCodePopup = PlayCodePopupBuilder.Build(rt, assets, Popups, layer, PlayCode);
        Home.PlayCodeButton.OnClick.AddListener(() => Popups.Show(PlayCodePopupBuilder.Id));

        DailyBonusPopup = DailyBonusPopupBuilder.Build(rt, assets, Popups, layer, DailyBonusCycle.Amounts.Length);

        Tutorial = TutorialBuilder.Build(rt, assets, Play, PlayPopups.WinOpener, ShowPlay, GoHome);
        Home.HowToPlayButton.OnClick.AddListener(Tutorial.Controller.OnPlayTutorial);
    }

    public Runtime Runtime { get; }

    public GameAssets Assets { get; }

    public SceneObject Canvas { get; }

    public PlayScreen Play { get; }

    /// <summary>The screens on top of each other; the top one owns the keyboard and the pointer.</summary>
    public ScreenStack Screens { get; }

    public HomeScreen Home { get; }

    /// <summary>The keyboard focus and its ring; the focus moves among the controls of whatever owns input.</summary>
    public FocusNavigator Focus { get; }

    public ExploreScreen Explore { get; }

    public ExploreShortcut ExploreShortcut { get; }

    public SettingsPopup Settings { get; }

    /// <summary>The popup that asks before replaying a board, watching a video for a hint, or starting over an unfinished game.</summary>
    public ConfirmPopup Confirm { get; }

    public KroPopupContainer Popups { get; }

    public PlayPopups PlayPopups { get; }

    public SaveDataQuitGame SaveTrigger => Services.SaveTrigger;

    public CalendarScreen Calendar { get; }

    public TrophyRoom TrophyRoom { get; }

    public DailyWinPopupParts DailyWin { get; }

    /// <summary>Tells the player once when progress is not being saved.</summary>
    public SaveNotice SaveNotice { get; }

    public StatisticsPopupParts StatisticsPopup { get; }

    /// <summary>Charts of the history, the list of past games and their export.</summary>
    public ProgressPopupParts Progress { get; }

    public PlayCodePopupParts PlayCodePopup { get; }

    public DailyBonusManager DailyBonus => Services.DailyBonus;

    public DailyBonusPopupParts DailyBonusPopup { get; }

    /// <summary>Holds the popups that open by themselves at start-up until the player is home and free.</summary>
    public StartupPopupGate StartupPopups => Services.StartupPopups;

    public StatisticsContainer Statistics => Services.Statistics;

    /// <summary>Writes every game into the history when it ends.</summary>
    public GameHistoryRecorder History => Services.History;

    public BannerAdsVisible Banner => Services.Banner;

    public AdsAppOpen AppOpen => Services.AppOpen;

    public TutorialOverlay Tutorial { get; }

    /// <summary>The one order in which every start of a game is heard.</summary>
    public GameStart Start { get; }

    /// <summary>The services that live for the run.</summary>
    public GameServices Services { get; }

    public static GameScene Build(Runtime rt, GameAssets assets) => new(rt, assets);

    /// <summary>
    /// "Give up" at the mistake limit: the game ends as given up and a new game of its mode starts.
    /// Its end and the deletion of its stored game are one transaction, so a game given up is
    /// never offered to continue (and so never recorded twice).
    /// </summary>
    public void GiveUp()
    {
        using var batch = Runtime.Store.BeginBatch();
        History.In_GaveUp();
        NewGameOfCurrentMode();
        batch.Commit();
    }

    /// <summary>Starts a new game of a catalogue mode, as a tap on its list item does.</summary>
    public void StartMode(DifficultData mode)
    {
        Start.Start(mode, Assets.Catalogue.IndexOf(mode.name));
    }

    /// <summary>
    /// Starts the board a code names, as a new game of the catalogue mode of its size (it counts
    /// there, as a tap on that mode does); a size no mode plays gets a mode of its own with no
    /// name, whose game counts nowhere and is not kept for continuing.
    /// </summary>
    public void PlayCode(BoardCode code)
    {
        var index = -1;
        var modes = Assets.Catalogue.Container;
        for (var i = 0; i < modes.Count; i++)
        {
            if (modes[i].size == code.Size)
            {
                index = i;
                break;
            }
        }

        var mode = index >= 0 ? modes[index] : new DifficultData { name = "", totalMistake = CodeOnlyMistakes, size = code.Size };
        Start.Start(mode, index, code);
    }

    /// <summary>Mistakes allowed on a code's board of a size no mode plays.</summary>
    public const int CodeOnlyMistakes = 3;

    /// <summary>Starts a new board of the mode just played (after giving up, or to play again).</summary>
    public void NewGameOfCurrentMode()
    {
        // The tutorial's board is not a mode's board: giving it up starts the tutorial again.
        if (Assets.IsTutorial.VariableCustom)
        {
            Tutorial.Controller.OnPlayTutorial();
            return;
        }

        var mode = Play.Board._difficultData;

        // After a won journey level, playing on means the next level (or the finished journey).
        if (ReferenceEquals(mode, Explore.Scene.ExploreMode) && Play.Rules.IsWin)
        {
            if (Explore.Scene.IsJourneyComplete)
            {
                GoHome();
                OpenJourney();
                return;
            }

            Explore.Scene.OnPlayExploreShortcutHome();
            return;
        }

        Start.Start(mode, null);
    }

    /// <summary>Puts the play screen on top: the screen below goes away and the keyboard plays the board.</summary>
    public void ShowPlay() => Screens.Push(Play.Screen);

    /// <summary>The home screen's Explore card: plays the current level, or shows the finished journey.</summary>
    public void PlayExploreFromHome()
    {
        if (Explore.Scene.IsJourneyComplete)
        {
            OpenJourney();
            return;
        }

        Explore.Scene.OnPlayExploreShortcutHome();
    }

    /// <summary>Puts the journey on top (from the home screen, or back to it from a game started there).</summary>
    public void OpenJourney() => Screens.Push(Explore.Screen);

    /// <summary>Leaves the journey for the screen below it (the home screen).</summary>
    public void CloseJourney()
    {
        if (Screens.Top == Explore.Screen)
        {
            Screens.Back();
        }
    }

    public bool JourneyShown => Screens.Top == Explore.Screen;

    /// <summary>Tells the input that the screen changed (see <see cref="Engine.Input.EventSystem.ScreenChanged"/>).</summary>
    private void ScreenChanged() => Engine.Input.EventSystem.For(Runtime).ScreenChanged();

    /// <summary>
    /// Saves the game in progress, stops its clock and goes back to the screen the game was started
    /// from (the home screen, or a screen pushed over it), which shows over the board again.
    /// </summary>
    public void GoHome()
    {
        Play.AutoSave.In_GameLeft();
        Play.Timer.Stop();
        History.In_GameLeft();

        // A win popup still waiting to open belongs to the board being left.
        PlayPopups.WinOpener.StopAllCoroutines();
        PlayPopups.SecondChanceOpener.StopAllCoroutines();
        if (Screens.Top == Play.Screen)
        {
            Screens.Back();
        }
    }

    public bool HomeShown => Home.Root.ActiveSelf;

    /// <summary>Puts the Daily Challenge screen on top (the home screen's card).</summary>
    public void ShowCalendar() => Screens.Push(Calendar.Screen);

    public bool CalendarShown => Screens.Top == Calendar.Screen;
}
