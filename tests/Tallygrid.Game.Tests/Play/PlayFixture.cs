using Tallygrid.Ads.StandIn;
using Tallygrid.App;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.Json;
using Tallygrid.Game.Cell;
using Tallygrid.Game.DailyBonus;

namespace Tallygrid.Game.Tests.Play;

/// <summary>
/// The whole game in a headless runtime: a memory store (or a given one), a fixed clock, recording
/// analytics, the local ad stand-in with short videos, and board generation run inline (a new
/// board is laid out the frame after its start). Taps go through the real hit testing.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="beforeBoot">Runs on the new runtime before the game is built (to set services such as the audio device).</param>
    /// <param name="clock">The wall clock the game reads; 22 December 2026, 10:00 when null.</param>
    /// <param name="dailyBonusDue">
    /// False (the default) plays as a player who has collected today's daily bonus already, so its
    /// popup does not open over the home screen: a store without a bonus record gets one, collected
    /// now. True leaves the store as it is (a fresh store is then a first start).
    /// </param>
    /// <param name="firstStartTutorial">Let a first start open the tutorial (off: the game opens on the home screen).</param>
    public PlayFixture(string? mode = "Casual", IPreferenceStore? store = null, Action<Runtime>? beforeBoot = null,
        ManualClock? clock = null, bool dailyBonusDue = false, bool firstStartTutorial = false)
    {
        Store = store ?? new MemoryPreferenceStore();
        Log = new RecordingLog();
        Clock = clock ?? new ManualClock(new DateTime(2026, 12, 22, 10, 0, 0));
        if (!dailyBonusDue && !Store.HasKey(DailyBonusManager.ClaimKey))
        {
            var collected = DailyClaimData.Create(0, Clock.Now);
            collected.isClaim = true;
            Store.SetString(DailyBonusManager.ClaimKey, JsonText.ToJson(collected));
        }

        Runtime = new Runtime(Store, Clock, new SystemRandom(1234), Log);
        Runtime.Screen.SetSize(540, 960);
        Runtime.SetService<IAnalyticsService>(Analytics);
        Ads = new LocalAdService(Runtime) { RewardedVideoSeconds = 0.2f, InterstitialCountdownSeconds = 0.1f };
        Runtime.SetService<IAdService>(Ads);
        Runtime.SetService<IThreadService>(Threads);
        beforeBoot?.Invoke(Runtime);
        Scene = GameApp.Boot(Runtime, new GameLaunch { PlayMode = mode, FirstStartTutorial = firstStartTutorial });
        Input = new UiTestInput(Runtime, Frame);
        Scene.Play.Rules._onPlayGameEvent.AddListener(() => BoardsLaidOut++);
        if (mode != null)
        {
            WaitForBoard(0);
        }
    }

    public IPreferenceStore Store { get; }

    public ManualClock Clock { get; }

    public RecordingLog Log { get; }

    public Runtime Runtime { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public LocalAdService Ads { get; }

    /// <summary>Runs the board generation inline, on the main thread.</summary>
    public InlineThreads Threads { get; } = new();

    public GameScene Scene { get; }

    public UiTestInput Input { get; }

    public int BoardsLaidOut { get; private set; }

    public CellObj[,] Grid => Scene.Play.Board.Grid;

    public Tallygrid.Game.Tutorial.TutorialController Tutorial => Scene.Tutorial.Controller;

    public IEnumerable<CellObj> Cells => Grid.Cast<CellObj>();

    /// <summary>Ticks until more than <paramref name="before"/> boards have been laid out (a few frames: the start waits for the end of its frame, the board for the next).</summary>
    public void WaitForBoard(int before)
    {
        for (var frame = 0; frame < 10 && BoardsLaidOut <= before; frame++)
        {
            Runtime.Tick(Frame);
        }

        Assert.True(BoardsLaidOut > before, "no board was laid out");

        // Let the cells restore themselves (0.04 s) and the grid layout place them.
        Seconds(0.1f);
    }

    public void Seconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
        }
    }

    /// <summary>Taps a cell through the real pointer path and checks the tap reached that cell.</summary>
    public void Tap(CellObj cell)
    {
        var hit = Input.Click(cell.GameObject);
        Assert.True(hit != null && (hit == cell.GameObject || hit.IsDescendantOf(cell.GameObject)), $"the tap hit {hit?.Name ?? "nothing"}");
    }

    public SceneObject? Click(SceneObject target) => Input.Click(target);

    public string? TopPopup => Scene.Popups.LastPopup?.PopupId;

    public void Dispose() => Runtime.Dispose();
}
