using Kro_Calendar;
using Kro_Localized;
using Tallygrid.Ads;
using Tallygrid.Ads.StandIn;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.UI;
using Tallygrid.Game.DailyBonus;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Statistics;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Content;

/// <summary>
/// The services that live for the run, on one object beside the canvas: the save trigger, the
/// statistics and the history of games, the daily bonus and the gate of the popups that open by
/// themselves at start-up, the texts, the frame rate, the banner and the app-open ad.
/// </summary>
public sealed class GameServices
{
    /// <summary>The app-open ad unit of this deployment (the local stand-in accepts any).</summary>
    public const string AppOpenAdUnitId = "tallygrid-app-open";

    public required SaveDataQuitGame SaveTrigger { get; init; }
    public required StatisticsContainer Statistics { get; init; }
    public required GameHistoryRecorder History { get; init; }
    public required DailyBonusManager DailyBonus { get; init; }
    public required StartupPopupGate StartupPopups { get; init; }
    public required BannerAdsVisible Banner { get; init; }
    public required AdsAppOpen AppOpen { get; init; }

    /// <summary>Builds the services; the save trigger saves the game in play, the days completed and the history.</summary>
    public static GameServices Build(Runtime rt, GameAssets assets, PlayScreen play, PlayPopups playPopups, CalendarScreen calendar,
        ExploreScreen journey, HomeScreen home)
    {
        var services = rt.CreateObject("Services");
        var saveTrigger = services.AddComponent<SaveDataQuitGame>();
        saveTrigger.onSaveEvent.AddListener(play.AutoSave.Save);
        saveTrigger.onSaveEvent.AddListener(assets.Calendar.DaysCompleted.SaveData);
        var statistics = AddStatistics(services, assets, playPopups.WinBest);
        var history = AddHistory(services, assets, calendar.Scene, journey.Scene);
        saveTrigger.onSaveEvent.AddListener(history.In_Save);
        play.Board._onBoardCodeEvent.AddListener(history.In_BoardCode);
        play.Hint.onHintSpent.AddListener(history.In_HintUsed);

        // The daily bonus: checked half a second after start; its popup waits until the player is
        // home, out of any tutorial and not in another popup.
        var dailyBonus = services.AddComponent<DailyBonusManager>(m =>
        {
            m._hintAmount = assets.Values.HintAmount;
            m._listDailyBonusData = DailyBonusCycle.Create();
        });
        var startupPopups = services.AddComponent<StartupPopupGate>(g =>
        {
            g._homeScreen = home.Screen;
            g._isTutorial = assets.IsTutorial;
        });
        dailyBonus._onOpenGameDailyBonusEvent.AddListener(() => startupPopups.In_Request(DailyBonusPopupBuilder.Id));

        // A save file that could not be read was moved aside at start: the player is told once, with where it is kept.
        if (rt.Store is Engine.Storage.SqlitePreferenceStore { MovedAsidePath: { } movedTo })
        {
            startupPopups.Request(ConfirmPopup.Id, ConfirmAsk.Notice(TextKeys.SaveMovedTitle, TextKeys.SaveMovedText, TextKeys.Ok, movedTo));
        }

        services.AddComponent<LocalizedInitialized>(l => l._localizedSearchWordSO = assets.Texts.SearchWord);

        // The banner strip speaks the chosen language from the moment it is chosen.
        Ui.FollowLanguage(services, assets, () => (rt.GetService<IAdService>() as LocalAdService)?.RefreshTexts());
        services.AddComponent<DeviceResolutionChanged>();
        services.AddComponent<GameTargetFrameRate>(f => f._targetFrameRate = 60);
        var banner = services.AddComponent<BannerAdsVisible>(b =>
        {
            b.bannerPosition = BannerPosition.BOTTOM;
            b.bannerType = BannerType.Adaptive;
            b.showBannerStartGame = true;
        });

        // App-open ad: loaded at start, shown when the player returns after 30 s or more away.
        var appOpen = services.AddComponent<AdsAppOpen>(o => o._adUnitId = AppOpenAdUnitId);
        var background = services.AddComponent<Kro_Time.AppBackgroundTimeTracker>(t => t._durationInBackground = 30f);
        background._onBackgroundTimeExceeded.AddListener(appOpen.ShowAd);
        services.AddComponent<AppStateRelay>();
        appOpen.LoadAd(false);
        return new GameServices
        {
            SaveTrigger = saveTrigger,
            Statistics = statistics,
            History = history,
            DailyBonus = dailyBonus,
            StartupPopups = startupPopups,
            Banner = banner,
            AppOpen = appOpen,
        };
    }

    /// <summary>The statistics service on <paramref name="services"/>, listening to the game's channels; it writes the best time into <paramref name="bestTimeText"/>.</summary>
    public static StatisticsContainer AddStatistics(SceneObject services, GameAssets assets, Text? bestTimeText) =>
        services.AddComponent<StatisticsContainer>(s =>
        {
            s._difficultIndex = assets.DifficultIndex;
            s._resumeDataSO = assets.Resume;
            s._isTutorial = assets.IsTutorial;
            s._onDifficultItemClickedEvent = assets.Channels.DifficultItemClicked;
            s._onWinGameEvent = assets.Channels.WinGame;
            s._onReplayGameEvent = assets.Channels.ReplayGame;
            s._bestTimeText = bestTimeText;
        });

    /// <summary>The history's recorder on <paramref name="services"/>, listening to the game's channels.</summary>
    public static GameHistoryRecorder AddHistory(SceneObject services, GameAssets assets, CalendarScene? calendar, ExploreScene? journey) =>
        services.AddComponent<GameHistoryRecorder>(h =>
        {
            h._resumeDataSO = assets.Resume;
            h._isTutorial = assets.IsTutorial;
            h._onDifficultItemClickedEvent = assets.Channels.DifficultItemClicked;
            h._onWinGameEvent = assets.Channels.WinGame;
            h._onReplayGameEvent = assets.Channels.ReplayGame;
            h._onSecondChanceClickedEvent = assets.Channels.SecondChanceClicked;
            h._contextOf = mode =>
            {
                DateOnly? day = calendar?.PlayingDay is { } d && ReferenceEquals(mode, assets.Calendar.DailyMode) ? DateOnly.FromDateTime(d) : null;
                int? level = journey != null && ReferenceEquals(mode, journey.ExploreMode) ? journey.LastLevelIndex + 1 : null;
                return (day, level);
            };
        });
}
