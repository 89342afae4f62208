using System.Collections;
using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Journey;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Grid;
using Tallygrid.SaveAndLoadData;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// The Explore journey: packs of levels on a climbing path, shown in a recycling list (one cell per
/// pack, the first levels at the bottom). Only the current level can be played; every
/// <see cref="_nodesOnPack"/>-th level carries a gift of <see cref="_rewardAmount"/> hints, given once
/// when that level is won and recorded under its own key, so it is never given twice, however the
/// level was started and however often the screen opens.
/// </summary>
public sealed class ExploreScene : SceneComponent, IScrollerDataContainer
{
    /// <summary>Prefix of the per-level gift records: the prefix, "_" and the level number.</summary>
    public const string KEY_JOURNEY_LEVEL_BONUS_OBTAIN_REWARDS = "Joureny_Level_Bonus_Obtain_Reward";

    /// <summary>The resume name, mode name and statistics tab of every journey game.</summary>
    public const string ExploreName = "Explore";

    internal int _rewardAmount = 2;
    internal int _packAmountPool = 20;
    internal int _nodesOnPack = 3;

    /// <summary>The journey's mode record: mistake limit from configuration, size set before each start.</summary>
    internal DifficultData _difficultData = new() { name = ExploreName, totalMistake = 3, size = 5 };

    /// <summary>Board side by stretch of the journey: stretch k holds levels k × <see cref="_levelsPerBoardSize"/> + 1 onwards.</summary>
    internal int[] _boardSizes = [5, 6, 7, 8];

    internal int _levelsPerBoardSize = 15;

    internal ScrollerSimple? _scrollerSimple;
    internal IntSaveAndLoadSO? _hintAmount;
    internal GameEventSO? _onExploreItemClickedEvent;
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal IntSaveAndLoadSO? _lastLevelIndexExplore;
    internal ResumeDataSO? _resumeDataSO;

    /// <summary>The scene's start order; without one (the journey built alone) the level's start is raised here.</summary>
    internal GameStarter? _gameStarter;

    /// <summary>The node last tapped, or none. Never cleared.</summary>
    internal ExploreNodeItem? _selectedNodeItem;

    /// <summary>Fired when a level's game starts (before the start is raised), and on activation.</summary>
    internal readonly WiredCallback _onPlayEvent = new();
    internal readonly WiredCallback _onActivateEvent = new();

    internal readonly GameEventData _exploreItemClickedEvent = new();

    /// <summary>The pack records handed to the list, built once.</summary>
    internal readonly List<object> _listScrollItem = new();

    /// <summary>A level whose gift was given since the screen last showed it: it opens with its animation on the next activation.</summary>
    private int _giftToOpen;

    public int TotalLevels => _packAmountPool * _nodesOnPack;

    /// <summary>Levels completed: the 0-based index of the current level.</summary>
    public int LastLevelIndex => _lastLevelIndexExplore?.Variable ?? 0;

    /// <summary>Every level is completed: there is no current level to play.</summary>
    public bool IsJourneyComplete => TotalLevels > 0 && LastLevelIndex >= TotalLevels;

    public DifficultData ExploreMode => _difficultData;

    /// <summary>Hints the gift of the last win gave: 0 unless that win opened a bonus level's gift.</summary>
    public int LastWinGiftHints { get; private set; }

    public IReadOnlyList<object> ScrollerDataContainer
    {
        get
        {
            if (_listScrollItem.Count == 0 && _packAmountPool > 0)
            {
                for (var i = 0; i < _packAmountPool; i++)
                {
                    _listScrollItem.Add(new ExplorePack
                    {
                        packId = i,
                        totalNoteItems = _packAmountPool * _nodesOnPack + 1,
                        nodesOnPack = _nodesOnPack,
                    });
                }
            }

            return _listScrollItem;
        }
    }

    /// <summary>The list cell that holds the current level; the top cell once every level is completed.</summary>
    public int JumpIndex
    {
        get
        {
            if (_nodesOnPack <= 0)
            {
                return 0;
            }

            var index = _packAmountPool - 1 - (int)MathF.Floor(LastLevelIndex / (float)_nodesOnPack);
            return Math.Max(0, index);
        }
    }

    /// <summary>Centres the list on the cell of the current level.</summary>
    public void JumpToDataIndex() => _scrollerSimple?.JumpToDataIndex(JumpIndex);

    /// <summary>The preference-store key of level <paramref name="level"/>'s gift record.</summary>
    public static string BonusKey(int level) =>
        KEY_JOURNEY_LEVEL_BONUS_OBTAIN_REWARDS + "_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the gift of <paramref name="level"/> has been given (its record holds a value other than 0).</summary>
    public bool IsBonusObtained(int level) => Runtime.Store.GetInt(BonusKey(level), 0) != 0;

    /// <summary>
    /// A gift box below the current level shows opened (its level is completed, so it was passed),
    /// except while it waits to open with its animation. The once-only gift record decides whether
    /// hints are given, not how the box looks: a store without those records still shows open gifts.
    /// </summary>
    public bool IsGiftShownOpened(int level) => level != _giftToOpen && level - 1 < LastLevelIndex;

    /// <summary>The board side of a level (1-based): the journey's stretches grow from 5 × 5 to 8 × 8.</summary>
    public int BoardSizeForLevel(int level)
    {
        if (_boardSizes.Length == 0)
        {
            return _difficultData.size;
        }

        var stretch = _levelsPerBoardSize > 0 ? Math.Max(0, level - 1) / _levelsPerBoardSize : 0;
        return _boardSizes[Math.Min(stretch, _boardSizes.Length - 1)];
    }

    protected override void Start() => StartCoroutine(FirstJumpCoroutine());

    protected override void OnEnable()
    {
        StartCoroutine(ReloadCoroutine());
        if (_onExploreItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onExploreItemClickedEvent, _exploreItemClickedEvent, ExploreItemClickedListener);
        }

        if (_giftToOpen > 0)
        {
            StartCoroutine(OpenGiftCoroutine());
        }

        _onActivateEvent.Invoke();
    }

    protected override void OnDisable() => _onExploreItemClickedEvent?.Unsubscribe(_exploreItemClickedEvent);

    public void ExploreItemClickedListener(object data)
    {
        if (data is ExploreNodeItem node)
        {
            _selectedNodeItem = node;
            PlayGame();
        }
    }

    /// <summary>The home screen's shortcut: plays the current level at once (nothing once the journey is complete).</summary>
    public void OnPlayExploreShortcutHome() => PlayGame();

    /// <summary>
    /// Starts the current level: an unfinished journey game is resumed with the size it was stored
    /// with, one that ended on its mistake limit is dropped, and a new board takes the size of the
    /// level's stretch. Nothing starts once every level is completed.
    /// </summary>
    public void PlayGame()
    {
        if (IsJourneyComplete || _resumeDataSO == null)
        {
            return;
        }

        _difficultData.name = ExploreName;
        _resumeDataSO.LoadData(ExploreName);
        var record = _resumeDataSO.ResumeData;

        // Only a record read back from the journey's own key is judged: a failed read leaves the
        // previous game's record in memory, and clearing that would delete another mode's game.
        var stored = record.isResume && record.difficultData?.name == ExploreName;
        if (stored && record.countMistake == record.difficultData!.totalMistake)
        {
            _resumeDataSO.ClearData();
            stored = false;
        }

        _difficultData.size = stored && BoardGenerator.IsWellFormed(record.sumNumberVariables)
            ? record.sumNumberVariables!.size
            : BoardSizeForLevel(LastLevelIndex + 1);

        _onPlayEvent.Invoke();
        if (_gameStarter?.TryStart(new GameStartRequest(StartPath.JourneyLevel, _difficultData)) != true)
        {
            _onDifficultItemClickedEvent?.Raise(_difficultData);
        }
    }

    /// <summary>
    /// A game was won (bound to the board's win): when it was a journey game, the progress moves on
    /// by one level and a bonus level gives its gift, unless its record says it was given already.
    /// </summary>
    public void OnGameWon(DifficultData? mode)
    {
        LastWinGiftHints = 0;
        if (mode?.name != ExploreName || _lastLevelIndexExplore == null || IsJourneyComplete)
        {
            return;
        }

        // The new progress, the hints and the gift's record reach the store as one unit (joining
        // the win's own unit): after a crash all of them are stored, or none.
        using var batch = Runtime.Store.BeginBatch();
        var level = LastLevelIndex + 1;
        _lastLevelIndexExplore.UpdateAmount(1);
        if (_nodesOnPack > 0 && level % _nodesOnPack == 0)
        {
            GiveBonus(level);
        }

        batch.Commit();
    }

    /// <summary>Gives a bonus level's hints once, recorded under the level's key.</summary>
    private void GiveBonus(int level)
    {
        if (IsBonusObtained(level))
        {
            return;
        }

        var key = BonusKey(level);
        if (_hintAmount != null)
        {
            _hintAmount.Save(_hintAmount.Variable + _rewardAmount);
        }

        Runtime.Store.SetInt(key, 1);
        _giftToOpen = level;
        LastWinGiftHints = _rewardAmount;
    }

    /// <summary>Resets every gift record (levels 0 to the last) to 0 and centres the list again.</summary>
    public void OnReturnDefault()
    {
        for (var i = 0; i <= TotalLevels; i++)
        {
            Runtime.Store.SetInt(BonusKey(i), 0);
        }

        JumpToDataIndex();
    }

    /// <summary>The node showing <paramref name="level"/> now (not the summit), if its pack is on screen.</summary>
    public ExploreNodeItem? VisibleNode(int level)
    {
        var list = _scrollerSimple?.scroller;
        if (list == null)
        {
            return null;
        }

        foreach (var view in list.ActiveViews)
        {
            if (view is not ExplorePackItem pack)
            {
                continue;
            }

            foreach (var node in pack.Nodes)
            {
                if (node.LevelIndex == level && !node.IsSummit && node.GameObject.ActiveInHierarchy)
                {
                    return node;
                }
            }
        }

        return null;
    }

    private IEnumerator FirstJumpCoroutine()
    {
        yield return new WaitForSeconds(0.2f);
        JumpToDataIndex();
    }

    private IEnumerator ReloadCoroutine()
    {
        yield return new WaitForSeconds(0.02f);
        if (_scrollerSimple != null)
        {
            _scrollerSimple.NewList(this);
            _scrollerSimple.In_ScrollerSimple_ReloadData();
        }

        JumpToDataIndex();
    }

    /// <summary>Half a second after the return, the gift just given opens with its animation.</summary>
    private IEnumerator OpenGiftCoroutine()
    {
        yield return new WaitForSeconds(0.5f);
        var level = _giftToOpen;
        _giftToOpen = 0;
        VisibleNode(level)?.Completed();
    }
}
