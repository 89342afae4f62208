using System.Numerics;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Statistics;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.Grid;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Home;

/// <summary>
/// A home screen on a memory store: the shipped mode catalogue (Casual, Easy, Normal, Hard, Expert)
/// in a recycling list tall enough to show every mode, the statistics singleton, and the home
/// component with its continue label. Seed the store, then <see cref="Open"/>.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    public HomeRig()
    {
        Runtime = World.Create(out var log);
        Runtime.Screen.SetSize(540, 960);
        Log = log;
        Channels = new GameChannels(Runtime);
        Resume = Runtime.LoadAsset(new ResumeDataSO { Name = "ResumeData" });
        Catalogue = Runtime.LoadAsset(GameCatalogue.Create());
        DifficultIndex = Runtime.LoadAsset(new IntVariableSO { Name = "DifficultIndex" });
        IsTutorial = Runtime.LoadAsset(new BoolVariableSO { Name = "IsTutorial" });
        Channels.DifficultItemClicked.Subscribe(new GameEventData { listener = "test", action = Raised.Add });
    }

    public Runtime Runtime { get; }
    public RecordingLog Log { get; }
    public GameChannels Channels { get; }
    public ResumeDataSO Resume { get; }
    public DifficultDataContainerSO Catalogue { get; }
    public IntVariableSO DifficultIndex { get; }
    public BoolVariableSO IsTutorial { get; }

    /// <summary>Every payload raised on DifficultItemClicked, in order.</summary>
    public List<object?> Raised { get; } = new();

    public StatisticsContainer Statistics { get; private set; } = null!;
    public HomeScene Home { get; private set; } = null!;
    public Text ContinueLabel { get; private set; } = null!;
    public RecyclingList List { get; private set; } = null!;
    public int HomePlays { get; private set; }
    public int ItemPlays { get; private set; }

    /// <summary>The unlock hint's pieces; null uses the built-in English ones.</summary>
    public Func<string, string>? TextLookup { get; set; }

    public IEnumerable<DifficultItem> Items => List.ActiveViews.Cast<DifficultItem>();

    public DifficultItem Item(string mode) => Items.Single(i => i.ShownMode.name == mode);

    public DifficultData Mode(string name) => Catalogue.Container.Single(d => d.name == name);

    /// <summary>Stores statistics in which slot i has <paramref name="winsPerSlot"/>[i] wins.</summary>
    public void StoreWins(params int[] winsPerSlot)
    {
        var records = winsPerSlot.Select((w, i) => new StatisticsData(i.ToString()) { gamesWon = w, gamesStarted = w }).ToArray();
        Runtime.Store.SetString("_keyPrefabStatistics", JsonArray.ToJson(records));
    }

    /// <summary>Stores an unfinished 2 x 2 game of catalogue mode <paramref name="mode"/> under its name.</summary>
    public void StoreGame(string mode, int countMistake = 1, float playedTime = 187.4f)
    {
        var catalogueMode = Mode(mode);
        var writer = Runtime.LoadAsset(new ResumeDataSO { Name = "Writer" });
        writer.ResumeData = new ResumeData
        {
            countMistake = countMistake,
            playedTime = playedTime,
            difficultData = new DifficultData
            {
                name = catalogueMode.name, totalMistake = catalogueMode.totalMistake, size = 2,
            },
            sumNumberVariables = new SumNumberVariables(2)
            {
                rowSum = [3, 4],
                colSum = [7, 0],
                grid =
                [
                    [new CellData { number = 3, isCorrect = true }, new CellData { number = 5, row = 1 }],
                    [new CellData { number = 4, isCorrect = true, col = 1 }, new CellData { number = 1, col = 1, row = 1 }],
                ],
            },
        };
        writer.SaveData();
        Runtime.UnloadAsset(writer);
    }

    public bool Stored(string mode) => Runtime.Store.HasKey(mode);

    /// <summary>Builds the screen and runs its first frame (the list reloads and the items decide their locks).</summary>
    public HomeRig Open()
    {
        Statistics = Runtime.CreateObject("Statistics").AddComponent<StatisticsContainer>(s =>
        {
            s._difficultIndex = DifficultIndex;
            s._resumeDataSO = Resume;
            s._isTutorial = IsTutorial;
            s._onDifficultItemClickedEvent = Channels.DifficultItemClicked;
            s._onWinGameEvent = Channels.WinGame;
            s._onReplayGameEvent = Channels.ReplayGame;
        });

        var canvas = Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        ContinueLabel = Runtime.CreateObject("ContinueLabel", canvas).AddComponent<Text>();
        Home = Runtime.CreateObject("Home", canvas).AddComponent<HomeScene>(h =>
        {
            h._onDifficultItemClickedEvent = Channels.DifficultItemClicked;
            h._resumeDataSO = Resume;
            h._difficultDataContainerSO = Catalogue;
            h._continueInfoText = ContinueLabel;
            h._onPlayGameEvent.AddListener(() => HomePlays++);
        });

        var viewport = Runtime.CreateObject("ModeList", canvas);
        viewport.Transform.Place(Vector2.Zero, new Vector2(500, 800), new Vector2(20, 100));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = Runtime.CreateObject("Content", viewport);
        viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        List = viewport.AddComponent<RecyclingList>();
        Runtime.CreateObject("ModeListSource").AddComponent<ScrollerSimple>(s =>
        {
            s.scroller = List;
            s.scrollItemTemplate = new SceneTemplate("DifficultItem", BuildItem);
            s.scrollerDataContainer = Catalogue;
            s.heightItem = 150f;
            s.isCreateScrollStartMethod = true;
        });

        Runtime.Frames(1);
        return this;
    }

    /// <summary>Taps an item through the real hit testing.</summary>
    public void Tap(DifficultItem item) => new UiTestInput(Runtime).Click(item.GameObject);

    /// <summary>Hides and shows the home screen again.</summary>
    public void Reactivate()
    {
        Home.GameObject.SetActive(false);
        Home.GameObject.SetActive(true);
    }

    private SceneObject BuildItem(Runtime runtime)
    {
        var root = runtime.CreateObject("DifficultItem");
        root.AddComponent<Image>();
        var current = runtime.CreateObject("Current", root);
        var name = runtime.CreateObject("Name", current).AddComponent<Text>();
        var locked = runtime.CreateObject("Locked", root);
        var lockedName = runtime.CreateObject("LockedName", locked).AddComponent<Text>();
        var unlock = runtime.CreateObject("Unlock", locked).AddComponent<Text>();
        var item = root.AddComponent<DifficultItem>(d =>
        {
            d._resumeDataSO = Resume;
            d._onDifficultItemClickedEvent = Channels.DifficultItemClicked;
            d._difficultDataContainerSO = Catalogue;
            d._difficultIndex = DifficultIndex;
            d._currentObj = current;
            d._lockedObj = locked;
            d._arrDifficultInfoText = [name, lockedName];
            d._unlockedText = unlock;
            d._textLookup = TextLookup;
            d._onPlayGameEvent.AddListener(() => ItemPlays++);
        });
        root.AddComponent<Button>().OnClick.AddListener(item._IN_Clicked);
        return root;
    }

    public void Dispose() => Runtime.Dispose();
}
