using System.Collections;
using Kro_Time;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Tallygrid.Grid;

/// <summary>
/// The play screen's header: the mode's name, one indicator per allowed mistake, the mistake count
/// against the mode's limit (with the second chance giving one back), and the play timer, which
/// starts with the first decision made at least 1 s after the board was chosen. A practice game (the
/// tutorial) never locks the board or offers a second chance: its limit gives every indicator back.
/// </summary>
public sealed class GameHeaderInfo : SceneComponent
{
    internal Text[] _arrDifficultText = Array.Empty<Text>();
    internal ComponentPool? _mistakeItemPool;
    internal ParticleBurst? _effMistakeWrong;
    internal Engine.Color _correctColorMistake = Engine.Color.White;
    internal Engine.Color _wrongColorMistake = Engine.Color.White;
    internal InfiniteTime? _playedTime;
    internal GameEventSO? _onOutRangeMistakeEvent;
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal GameEventSO? _onCellFillWrongEvent;
    internal GameEventSO? _onSecondChanceClickedEvent;
    internal GameEventSO? _onCellObjClickedEvent;
    internal ResumeDataSO _resumeDataSO = null!;

    /// <summary>Set while a practice game is played (see the class remarks).</summary>
    internal BoolVariableSO? _isPractice;
    internal DifficultData _difficultData = new();
    internal readonly List<Image> _listMistakeItem = new();
    internal int _countMistake;
    internal readonly WiredCallback _onSecondChancePopupEvent = new();
    internal readonly GameEventData _difficultItemClickedEvent = new();
    private readonly GameEventData _cellFillWrongEvent = new();
    private readonly GameEventData _secondChanceClickedEvent = new();
    private readonly GameEventData _cellObjClickedEvent = new();
    private Coroutine? _timerStart;
    private Coroutine? _refill;
    private bool _boardWon;
    private bool _offerAtLayout;

    public int CountMistake => _countMistake;

    public IReadOnlyList<Image> MistakeItems => _listMistakeItem;

    protected override void OnEnable()
    {
        // Kept until removal, so each board is prepared even when it is chosen while the header is hidden.
        if (_onDifficultItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemListener);
        }

        if (_onCellFillWrongEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCellFillWrongEvent, _cellFillWrongEvent, CellFillWrongListener);
        }

        if (_onSecondChanceClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onSecondChanceClickedEvent, _secondChanceClickedEvent, SecondChanceClickedListener);
        }
    }

    protected override void OnDisable()
    {
        _onCellFillWrongEvent?.Unsubscribe(_cellFillWrongEvent);
        _playedTime?.Stop();
        _onSecondChanceClickedEvent?.Unsubscribe(_secondChanceClickedEvent);
        _onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);
    }

    protected override void OnDestroy() => _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);

    /// <summary>Stores the play time in the resume record (bound to the timer's elapsed-time callback).</summary>
    public void OnPlayedTime(float playedTime) => _resumeDataSO.ResumeData.playedTime = playedTime;

    private void DifficultItemListener(object data)
    {
        if (data is not DifficultData difficultData)
        {
            return;
        }

        _difficultData = difficultData;
        if (_refill != null)
        {
            StopCoroutine(_refill);
            _refill = null;
        }

        _mistakeItemPool?.ReturnAllObjectsToPool();
        _listMistakeItem.Clear();
        // A board code's board of a size no mode plays has no mode name: its size stands there, as on the mode cards.
        var title = string.IsNullOrEmpty(_difficultData.name) ? $"{_difficultData.size} × {_difficultData.size}" : _difficultData.name;
        foreach (var label in _arrDifficultText)
        {
            label.Value = title;
        }

        _boardWon = false;
        var record = _resumeDataSO.ResumeData;

        // Only a record whose board can be laid out is continued (the board setup asks the same):
        // any other starts a clean new game.
        var resumed = BoardGenerator.IsResumable(record);
        if (resumed)
        {
            _playedTime?.SetStartTime(record.playedTime);
            _countMistake = record.countMistake;
        }
        else
        {
            _countMistake = 0;
            _playedTime?.SetStartTime(0f);
        }

        record.countMistake = _countMistake;
        if (_timerStart != null)
        {
            StopCoroutine(_timerStart);
        }

        _onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);
        _timerStart = IsActiveAndEnabled ? StartCoroutine(DelayedTimerStartCoroutine()) : null;

        // A game stored at its limit (while its second-chance offer was open, or in the moment
        // before it opened) goes back to that offer as its board is laid out (see In_BoardLaidOut).
        _offerAtLayout = resumed && _countMistake >= _difficultData.totalMistake;

        if (_mistakeItemPool != null)
        {
            for (var i = 0; i < _difficultData.totalMistake; i++)
            {
                var item = _mistakeItemPool.GetObjectPool<Image>();
                if (item == null)
                {
                    break;
                }

                item.Color = i < _countMistake ? _wrongColorMistake : _correctColorMistake;
                _listMistakeItem.Add(item);
            }
        }
    }

    private IEnumerator DelayedTimerStartCoroutine()
    {
        yield return new WaitForSeconds(1f);
        if (_onCellObjClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onCellObjClickedEvent, _cellObjClickedEvent, CellObjClickedListener);
        }
    }

    /// <summary>
    /// The first decision heard once the board has been shown for a second starts the clock, unless
    /// that very decision ended the game: the mistake that reaches the limit (the clock stays
    /// paused under the second-chance offer) or the one that won the board.
    /// </summary>
    private void CellObjClickedListener(object data)
    {
        _onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);
        if (!_boardWon && _countMistake < _difficultData.totalMistake)
        {
            _playedTime?.Paused(false);
        }
    }

    /// <summary>
    /// The board is won (bound to the rules' win callback): the clock never starts or resumes on
    /// it again, whatever decision is heard after.
    /// </summary>
    public void In_BoardWon()
    {
        _boardWon = true;
        _playedTime?.Paused(true);
        if (_timerStart != null)
        {
            StopCoroutine(_timerStart);
            _timerStart = null;
        }

        _onCellObjClickedEvent?.Unsubscribe(_cellObjClickedEvent);
    }

    private void CellFillWrongListener(object data)
    {
        if (data is not CellObj)
        {
            return;
        }

        if (_refill != null)
        {
            StopCoroutine(_refill);
            Refill();
        }

        // A game stored at its limit has no free indicator left: never address one past the last.
        if (_countMistake < _listMistakeItem.Count)
        {
            var item = _listMistakeItem[_countMistake];
            if (_effMistakeWrong != null)
            {
                _effMistakeWrong.Transform.WorldPosition = item.Transform.WorldPosition;
                _effMistakeWrong.GameObject.SetActive(true);
                _effMistakeWrong.Play();
            }

            StartCoroutine(ColorLaterCoroutine(item, _wrongColorMistake, 0.1f));
        }

        _countMistake++;
        if (_countMistake >= _difficultData.totalMistake && _isPractice?.VariableCustom == true)
        {
            // Practice goes on: the indicators fill again once the last one has shown its loss.
            _countMistake = 0;
            _refill = StartCoroutine(RefillCoroutine());
        }

        _resumeDataSO.ResumeData.countMistake = _countMistake;
        if (_countMistake >= _difficultData.totalMistake)
        {
            _onOutRangeMistakeEvent?.Raise(null);
            _playedTime?.Paused(true);
            _onSecondChancePopupEvent.Invoke();
        }
    }

    /// <summary>
    /// A board was laid out (bound to the board setup's board-ready callback, after the rules
    /// took it): a game continued at its limit is held there in the same call, before any input
    /// can reach its cells, and its offer opens.
    /// </summary>
    public void In_BoardLaidOut(object data)
    {
        if (!_offerAtLayout)
        {
            return;
        }

        _offerAtLayout = false;
        if (IsActiveAndEnabled)
        {
            OfferSecondChance();
        }
    }

    private IEnumerator RefillCoroutine()
    {
        yield return new WaitForSeconds(0.6f);
        Refill();
    }

    private void Refill()
    {
        _refill = null;
        foreach (var heart in _listMistakeItem)
        {
            heart.Color = _correctColorMistake;
        }
    }

    private void OfferSecondChance()
    {
        _onOutRangeMistakeEvent?.Raise(null);
        _playedTime?.Paused(true);
        _onSecondChancePopupEvent.Invoke();
    }

    private static IEnumerator ColorLaterCoroutine(Image item, Engine.Color color, float delay)
    {
        yield return new WaitForSeconds(delay);
        item.Color = color;
    }

    private void SecondChanceClickedListener(object data)
    {
        if (!_boardWon)
        {
            _playedTime?.Paused(false);
        }

        _countMistake = Math.Max(0, Math.Min(_countMistake, _difficultData.totalMistake) - 1);
        _resumeDataSO.ResumeData.countMistake = _countMistake;
        if (_countMistake >= _listMistakeItem.Count)
        {
            return;
        }

        var item = _listMistakeItem[_countMistake];
        var rest = item.Transform.LocalScale;
        var correct = _correctColorMistake;
        item.Transform.DOScale(rest * 1.5f, 0.2f)
            .SetDelay(0.3f)
            .OnComplete(() => item.Transform.DOScale(rest, 0.2f).OnComplete(() => item.Color = correct));
    }
}
