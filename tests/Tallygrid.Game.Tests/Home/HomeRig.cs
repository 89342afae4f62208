using Tallygrid.Content;
using Tallygrid.Content.Screens;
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
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Home;

/// <summary>
/// The home screen as the game builds it (<see cref="HomeScreenBuilder"/>, with the statistics
/// service as <see cref="GameScene"/> adds it) on a memory store, with the game's assets: the
/// shipped mode catalogue (Casual, Easy, Normal, Hard, Expert), the channels and the resume record.
/// No play screen lies under it, so a start changes only what the home screen and its items do.
/// Seed the store, then <see cref="Open"/>.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    public HomeRig()
    {
        Runtime = World.Create(out var log);
        Runtime.Screen.SetSize(540, 960);
        Log = log;
        Assets = new GameAssets(Runtime);
        Assets.Channels.DifficultItemClicked.Subscribe(new GameEventData { listener = "test", action = Raised.Add });
    }

    public GameAssets Assets { get; }
    public GameChannels Channels => Assets.Channels;
    public ResumeDataSO Resume => Assets.Resume;
    public DifficultDataContainerSO Catalogue => Assets.Catalogue;
    public IntVariableSO DifficultIndex => Assets.DifficultIndex;
    public BoolVariableSO IsTutorial => Assets.IsTutorial;
    public Runtime Runtime { get; }
    public RecordingLog Log { get; }

    /// <summary>Every payload raised on DifficultItemClicked, in order.</summary>
    public List<object?> Raised { get; } = new();

    public StatisticsContainer Statistics { get; private set; } = null!;
    public HomeScreen Screen { get; private set; } = null!;
    public HomeScene Home { get; private set; } = null!;
    public Text ContinueLabel { get; private set; } = null!;
    public RecyclingList List { get; private set; } = null!;
    public int HomePlays { get; private set; }

    /// <summary>How many times the screen asked to show the play screen (a list item's start).</summary>
    public int ItemPlays { get; private set; }

    /// <summary>The unlock hint's pieces; null uses the game's texts.</summary>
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
        if (TextLookup is { } lookup)
        {
            // The items look their unlock hint up in the game's texts: every language says what the lookup says.
            var words = Assets.Texts.SearchWord._dicWords;
            foreach (var key in new[] { DifficultItem.UnlockPrefixKey, DifficultItem.UnlockSuffixKey, DifficultItem.UnlockTextKey, DifficultItem.UnlockTextOneKey })
            {
                words[key] = Enumerable.Repeat<string?>(lookup(key), Math.Max(1, words[TextKeys.Header].Count)).ToList();
            }
        }

        Statistics = GameServices.AddStatistics(Runtime.CreateObject("Services"), Assets, null);
        var canvas = Runtime.CreateObject("GameCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Screen = HomeScreenBuilder.Build(Runtime, Assets, canvas, () => ItemPlays++);
        Home = Screen.Home;
        ContinueLabel = Screen.ContinueLabel;
        List = Screen.List;
        Home._onPlayGameEvent.AddListener(() => HomePlays++);

        Runtime.Frames(1);
        return this;
    }

    /// <summary>Taps an item through the real hit testing.</summary>
    public void Tap(DifficultItem item) => new UiTestInput(Runtime).Click(item.GameObject);

    /// <summary>Hides and shows the home screen's logic again.</summary>
    public void Reactivate()
    {
        Home.GameObject.SetActive(false);
        Home.GameObject.SetActive(true);
    }

    public void Dispose() => Runtime.Dispose();
}
