using Tallygrid.Ads;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Tallygrid.Content;

/// <summary>
/// Every data asset of the game, created and loaded in the start-up order: channels empty their
/// lists, shared variables take their defaults, persisted values read the store, then the records
/// and catalogues. One instance per runtime; every screen builder takes its assets from here.
/// </summary>
public sealed class GameAssets
{
    public GameAssets(Runtime runtime)
    {
        Runtime = runtime;
        Channels = new GameChannels(runtime);

        EnabledEraser = runtime.LoadAsset(new BoolVariableSO { Name = "EnabledEraser", description = "selected tool: true = eraser" });
        IsTutorial = runtime.LoadAsset(new BoolVariableSO { Name = "IsTutorial", description = "a tutorial game is being played" });
        DifficultIndex = runtime.LoadAsset(new IntVariableSO { Name = "DifficultIndex", description = "list position of the mode being played" });

        Values = new GamePersistedValues(runtime);

        Resume = runtime.LoadAsset(new ResumeDataSO { Name = "ResumeData" });
        Catalogue = runtime.LoadAsset(GameCatalogue.Create());
        Texts = new GameTexts(runtime, Values.CurrentLanguageIndex);
        Calendar = new CalendarAssets(runtime, Texts);

        Languages = new SpriteDataContainerSO { Name = "Languages", description = "the text resource's languages, in column order" };
        for (var i = 0; i < TextResource.LanguageNames.Length; i++)
        {
            Languages.container.Add(new SpriteData(TextResource.LanguageNames[i], new Sprite(SpriteNames.Flag(TextResource.LanguageCodes[i]))));
        }

        runtime.LoadAsset(Languages);

        // Loaded now as well as by the scene's loader, so labels built before it runs show their texts.
        Texts.SearchWord.LoadData();
        Sounds = SoundLibrary.Shared;
        RewardVideo = runtime.LoadAsset(new VideoAdsSO { Name = "RewardVideo", videoAdsType = VideoAdsType.Reward_Video_Normal });
    }

    public Runtime Runtime { get; }

    public GameChannels Channels { get; }

    public BoolVariableSO EnabledEraser { get; }

    public BoolVariableSO IsTutorial { get; }

    public IntVariableSO DifficultIndex { get; }

    public GamePersistedValues Values { get; }

    public ResumeDataSO Resume { get; }

    public DifficultDataContainerSO Catalogue { get; }

    public GameTexts Texts { get; }

    /// <summary>The daily challenge's records, names, thresholds and trophies.</summary>
    public CalendarAssets Calendar { get; }

    public SoundLibrary Sounds { get; }

    /// <summary>The languages of the text resource, in column order: own name and flag.</summary>
    public SpriteDataContainerSO Languages { get; }

    /// <summary>The rewarded video that gives a second chance or earns a hint.</summary>
    public VideoAdsSO RewardVideo { get; }

    /// <summary>Where every component that starts a game hands its start to the scene's one start order.</summary>
    public GameStarter Starter { get; } = new();
}
