using System.Collections;
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Tallygrid.Grid;

/// <summary>
/// Turns a chosen mode into a board on screen: it continues the board of the resume record, or has
/// a new one generated on a background thread, sizes the cells to the available area, binds every
/// cell and target to a view and hands the laid-out board on. It also replays the current puzzle.
/// <para>
/// Threads cannot be aborted on .NET, so every request gets a number: a newer request cancels the
/// older one's token (which also stops its fairness pass) and a result is queued and laid out only
/// while its number is still the newest, so a superseded generation never reaches the board.
/// </para>
/// </summary>
public sealed class BoardGenerator : ComponentHandler
{
    internal int _size = 4;
    internal float _thresholdBoardHolderDelta = 10f;
    internal GridLayoutGroup[] _arrGridLayoutGroup = Array.Empty<GridLayoutGroup>();
    internal RectTransform? _boardHolder;
    internal ComponentPool? _cellPool;
    internal ComponentPool? _rowSumPool;
    internal ComponentPool? _colSumPool;
    internal RectTransform? _cellsHolder;
    internal ResumeDataSO _resumeDataSO = null!;
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal GameEventSO? _onCellObjClickedEvent;
    internal GameEventSO? _onReplayGameEvent;
    internal SumNumberBoard _board = new();
    internal DifficultData _difficultData = new();
    internal readonly List<CellSumObj> _listRowSumCell = new();
    internal readonly List<CellSumObj> _listColSumCell = new();
    internal readonly WiredCallback _onPlayGameEvent = new();
    internal readonly WiredCallback<object> _onGeneratorBoardSuccessEvent = new();
    internal CellObj[,] _grid = new CellObj[0, 0];
    internal IWorkerThread? _boardThread;
    internal readonly GameEventData _difficultItemClickedEvent = new();

    /// <summary>The scene's start order; without one (the board built alone) the replay's start is raised here.</summary>
    internal GameStarter? _gameStarter;
    private readonly Action<CellObj> _cellClicked;
    private CancellationTokenSource? _generationCancel;
    private int _generation;

    public BoardGenerator() => _cellClicked = CellClicked;

    /// <summary>Make every new board fair (exactly one solution) before it is laid out.</summary>
    internal bool _fairBoards = true;

    /// <summary>
    /// When set, the n-th generated board (counting from 0) is drawn from seeds derived from this
    /// value, so a run can be repeated exactly (automation, shared puzzles). Null: fresh seeds.
    /// </summary>
    internal int? _boardSeed;

    private int _seededBoards;
    private bool _boardShown;

    /// <summary>
    /// Asked for the code of every new board of the mode started; an answer makes that board the
    /// same on every try (the daily challenge answers for its days, with the version of the day),
    /// null leaves it to the seeds above. A board from an answered code has that code.
    /// </summary>
    internal Func<DifficultData, BoardCode?>? _codeForMode;

    /// <summary>A code asked for by <see cref="In_PlayCode"/>: the next new board is the board it names.</summary>
    private BoardCode? _requestedCode;

    /// <summary>Number of the newest generation request (for tests and diagnostics).</summary>
    public int Generation => Volatile.Read(ref _generation);

    public CellObj[,] Grid => _grid;

    /// <summary>
    /// The code of the board on screen (set when a board is laid out, kept by a replay), or null
    /// when the board has none (a continued game stored without one, a board made without the
    /// fairness pass). The same code makes this board again.
    /// </summary>
    public BoardCode? CurrentCode => _resumeDataSO.Code;

    /// <summary>The grade of the board on screen (default before the first board).</summary>
    public BoardGrade CurrentGrade { get; private set; }

    /// <summary>Fired with the board's grade whenever a board is laid out.</summary>
    internal readonly WiredCallback<BoardGrade> _onBoardGradeEvent = new();

    /// <summary>Fired with the code's text (empty when the board has none) whenever a board is laid out.</summary>
    internal readonly WiredCallback<string> _onBoardCodeEvent = new();

    /// <summary>Makes the next new board the one <paramref name="code"/> names (call it before the mode is raised).</summary>
    public void In_PlayCode(BoardCode code) => _requestedCode = code;

    protected override void OnEnable()
    {
        if (_onDifficultItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemClickedListener);
        }
    }

    protected override void OnDestroy()
    {
        _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);
        CancelGeneration();
    }

    private void DifficultItemClickedListener(object data)
    {
        if (data is not DifficultData difficultData)
        {
            return;
        }

        _difficultData = difficultData;
        if (IsActiveAndEnabled)
        {
            StartCoroutine(PlayGameCoroutine());
        }
        else
        {
            // No board will be laid out for this request: a replay asked for must not linger on the mode.
            difficultData.isReplay = false;
        }
    }

    private IEnumerator PlayGameCoroutine()
    {
        yield return WaitForEndOfFrame.Instance;
        var record = _resumeDataSO.ResumeData;
        if (IsResumable(record))
        {
            CancelGeneration();
            _requestedCode = null;
            _board.sumNumberVariables = record.sumNumberVariables;
            _size = record.sumNumberVariables.size;
            ReturnToDefaults();
            LayoutBoard(replay: false, new BoardGrader().Grade(record.sumNumberVariables));
        }
        else
        {
            // A stored board that cannot be laid out starts a new game: it is not a continued one.
            record.isResume = false;
            record.difficultData = _difficultData;
            StartBoard(_difficultData.size);
        }

        _onPlayGameEvent.Invoke();
    }

    /// <summary>
    /// Whether the record holds a game to continue: read back from the store and with a board that
    /// can be laid out. Everything that prepares a board asks this, so a record whose board is not
    /// a full square starts a clean new game everywhere (no old mistakes, no old time).
    /// </summary>
    public static bool IsResumable(ResumeData record) => record.isResume && IsWellFormed(record.sumNumberVariables);

    /// <summary>A stored board can be laid out only when it is a full square of cells with its targets.</summary>
    internal static bool IsWellFormed(SumNumberVariables? board)
    {
        if (board == null || board.size < 1 || board.grid == null || board.grid.Count != board.size ||
            board.rowSum == null || board.colSum == null || board.rowSum.Length != board.size || board.colSum.Length != board.size)
        {
            return false;
        }

        foreach (var row in board.grid)
        {
            if (row == null || row.Count != board.size || row.Any(c => c == null))
            {
                return false;
            }
        }

        return true;
    }

    private void StartBoard(int size)
    {
        // A replay lays out the board held, whatever size the mode asks for (a continued board may
        // be of another size); the flag is spent here, whatever happens next.
        var replay = _difficultData.isReplay && IsWellFormed(_board.sumNumberVariables);
        _difficultData.isReplay = false;
        _size = replay ? _board.sumNumberVariables.size : size;
        ReturnToDefaults();
        if (replay)
        {
            CancelGeneration();
            LayoutBoard(replay: true, CurrentGrade);
            return;
        }

        CancelGeneration();
        var generation = Interlocked.Increment(ref _generation);
        var cancel = new CancellationTokenSource();
        _generationCancel = cancel;
        var token = cancel.Token;
        var fair = _fairBoards;
        // Every new board comes from a seed, so that every board has a code: the code asked for,
        // else the mode's own seed (a day's board), else the run's reproducible seeds, else a fresh
        // 32-bit seed.
        var asked = _requestedCode is { } requested && requested.Size == size ? requested : _codeForMode?.Invoke(_difficultData);
        _requestedCode = null;
        if (asked is { } named && named.Size != size)
        {
            asked = null;
        }

        int? seed = asked?.GeneratorSeed;
        var version = asked?.Version ?? BoardCode.CurrentVersion;
        if (seed == null && _boardSeed.HasValue)
        {
            seed = SeedOf(_boardSeed.Value, _seededBoards++);
        }

        seed ??= unchecked((int)(uint)Random.Shared.NextInt64(0, 1L << 32));
        BoardCode? code = fair ? new BoardCode(version, size, unchecked((uint)seed.Value)) : null;
        var queue = Runtime.MainThread;
        _boardThread = BackgroundThreads.Of(Runtime).Start("board generation", () =>
        {
            // Each request generates with its own generator: a superseded thread may still be
            // finishing its last step and must not share unlocked state with the newer one.
            var result = Generate(size, fair, seed, token, version);

            if (result == null || token.IsCancellationRequested || generation != Volatile.Read(ref _generation))
            {
                return;
            }

            // Graded here, on the generation thread, so that the frame never waits for it.
            var grade = new BoardGrader().Grade(result);
            queue.Enqueue(() => LayoutGenerated(generation, result, code, grade));
        });
    }

    /// <summary>
    /// One new board, from fresh seeds or from <paramref name="seed"/>: as generated, or (fair) the board of
    /// code version <paramref name="version"/>: for <see cref="BoardCode.FairVersion"/> with one solution, for
    /// <see cref="BoardCode.CurrentVersion"/> also graded and without a digit tell.
    /// </summary>
    public static SumNumberVariables? Generate(int size, bool fair, int? seed, CancellationToken token, char version = BoardCode.CurrentVersion)
    {
        var generator = seed.HasValue
            ? new SumNumberBoard(new SystemRandom(seed.Value), new SystemRandom(seed.Value ^ 0x5bd1e995))
            : new SumNumberBoard();
        if (!fair)
        {
            generator.GeneratorBoard(size, null);
            return generator.sumNumberVariables;
        }

        var fairness = seed.HasValue ? new BoardFairness(new SystemRandom(seed.Value * 31 + 17)) : new BoardFairness();
        if (version == BoardCode.FairVersion)
        {
            return fairness.GenerateFair(generator, size, token);
        }

        var graded = new GradedBoards(fairness, seed.HasValue ? new SystemRandom(seed.Value * 131 + 71) : null);
        return graded.Generate(generator, size, token);
    }

    /// <summary>The board a code names: always the same digits, targets and solution.</summary>
    public static SumNumberVariables? Generate(BoardCode code, CancellationToken token = default) =>
        Generate(code.Size, fair: true, code.GeneratorSeed, token, code.Version);

    /// <summary>The seed of the n-th board generated with <paramref name="boardSeed"/> set (n from 0).</summary>
    public static int SeedOf(int boardSeed, int n) => boardSeed + 1009 * n;

    private void LayoutGenerated(int generation, SumNumberVariables board, BoardCode? code, BoardGrade grade)
    {
        if (generation != Volatile.Read(ref _generation) || GameObject.IsDestroyed)
        {
            return;
        }

        _board.sumNumberVariables = board;
        _resumeDataSO.Code = code;
        LayoutBoard(replay: false, grade);
    }

    private void CancelGeneration()
    {
        Interlocked.Increment(ref _generation);
        _generationCancel?.Cancel();
        _generationCancel = null;
        _boardThread = null;
    }

    private void ReturnToDefaults()
    {
        _boardShown = false;
        _listRowSumCell.Clear();
        _listColSumCell.Clear();
        _cellPool?.ReturnAllObjectsToPool();
        _rowSumPool?.ReturnAllObjectsToPool();
        _colSumPool?.ReturnAllObjectsToPool();
    }

    private void LayoutBoard(bool replay, BoardGrade grade)
    {
        CurrentGrade = grade;
        var board = _board.sumNumberVariables;
        _resumeDataSO.ResumeData.sumNumberVariables = board;
        CalculatorCellSize();
        RegisterCells(board, replay);
        for (var j = 0; j < board.size; j++)
        {
            var sum = _rowSumPool?.GetObjectPool<CellSumObj>();
            if (sum == null)
            {
                continue;
            }

            sum.Setup(board.colSum[j], false);
            _listRowSumCell.Add(sum);
        }

        for (var i = 0; i < board.size; i++)
        {
            var sum = _colSumPool?.GetObjectPool<CellSumObj>();
            if (sum == null)
            {
                continue;
            }

            sum.Setup(board.rowSum[i], true);
            _listColSumCell.Add(sum);
        }

        if (_resumeDataSO.Code is { } shown && shown.Size != board.size)
        {
            _resumeDataSO.Code = null;
        }

        _onBoardCodeEvent.Invoke(_resumeDataSO.Code?.ToString() ?? "");
        _onBoardGradeEvent.Invoke(grade);
        _boardShown = true;

        // New cells under the pointer: a press begun on what was shown before must not decide one.
        Engine.Input.EventSystem.For(Runtime).ScreenChanged();
        _onGeneratorBoardSuccessEvent.Invoke(new BoardGeneratorSendData(_grid, _listRowSumCell, _listColSumCell));
        _difficultData.isReplay = false;
    }

    /// <summary>Fits n cells across the cells holder and sizes every grid layout and the board holder.</summary>
    internal void CalculatorCellSize()
    {
        if (_cellsHolder == null || _arrGridLayoutGroup.Length == 0)
        {
            return;
        }

        var n = Math.Max(1, _size);
        var first = _arrGridLayoutGroup[0];
        var size = _cellsHolder.Size;
        var c = MathF.Min(
            (size.X - (first.Spacing.X * (n - 1) + first.Padding.Horizontal)) / n,
            (size.Y - (first.Spacing.Y * (n - 1) + first.Padding.Vertical)) / n);
        foreach (var layout in _arrGridLayoutGroup)
        {
            layout.CellSize = new Vector2(c, c);
            layout.ConstraintCount = n;
        }

        if (_boardHolder != null)
        {
            var w = _cellsHolder.Size.X;
            var s = w + c - _thresholdBoardHolderDelta;
            _boardHolder.SizeDelta = new Vector2(s, s);
        }
    }

    private void RegisterCells(SumNumberVariables board, bool replay)
    {
        var n = _size;
        _grid = new CellObj[n, n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var view = _cellPool?.GetObjectPool<CellObj>()
                           ?? throw new InvalidOperationException("the board setup has no cell pool to take cell views from");
                var cellData = board.grid[i][j];
                if (replay)
                {
                    cellData.isFill = false;
                    cellData.mark = CellMark.Undecided;
                }

                view.Setup(cellData, n, _cellClicked);
                _grid[i, j] = view;
            }
        }
    }

    private void CellClicked(CellObj cellObj) => _onCellObjClickedEvent?.Raise(cellObj);

    /// <summary>Whether a board is laid out on screen (none before the first, none while a new one is generated).</summary>
    public bool BoardShown => _boardShown;

    /// <summary>
    /// Restarts the same puzzle with every cell undecided. Without a board on screen there is
    /// nothing to replay: nothing happens (no loss counted, no generation cancelled).
    /// </summary>
    public void OnReplay()
    {
        if (!_boardShown || !IsWellFormed(_board.sumNumberVariables))
        {
            return;
        }

        // The replayed game's end (its statistics and history) and the deletion of its stored game
        // are one transaction: after a crash it is either over or still there to continue.
        using var batch = Runtime.Store.BeginBatch();
        _onReplayGameEvent?.Raise(null);
        if (_gameStarter?.TryStart(new GameStartRequest(StartPath.Replay, _difficultData)) != true)
        {
            _resumeDataSO.ClearData();
            batch.Commit();
            _difficultData.isReplay = true;
            _onDifficultItemClickedEvent?.Raise(_difficultData);
            return;
        }

        batch.Commit();
    }
}
