using System.Globalization;
using Kro_Calendar;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Scenes;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Journey;

/// <summary>
/// One level of the journey: its number, its status (current, locked or completed, from the
/// journey's progress) and, on every third level, a gift box. Only the current level can be
/// started, and only once per <see cref="Setup"/>: the first tap removes the button's listeners.
/// </summary>
public sealed class ExploreNodeItem : SceneComponent
{
    public SceneObject? currentObj;
    public SceneObject? lockedObj;
    public SceneObject? completeObj;
    public SceneObject? highLightObj;

    /// <summary>The face shown instead of the number on the summit node at the top of the path.</summary>
    public SceneObject? summitObj;

    internal GiftBoxObtainRewards? _giftBonus;
    internal Text? _levelIndexText;
    internal Button? _buttonClicked;
    internal GameEventSO? _onExploreItemClickedEvent;
    internal IntSaveAndLoadSO? _lastLevelIndexExplore;

    /// <summary>The journey, which knows a gift waiting to open with its animation (none: a gift shows opened once its level is completed).</summary>
    internal ExploreScene? _exploreScene;

    /// <summary>Colour of the number on the current, locked and completed faces.</summary>
    internal Color _currentTextColor = Color.White;
    internal Color _lockedTextColor = Color.Black;
    internal Color _completeTextColor = Color.Black;

    internal int _levelIndex;
    internal ExplorePack? _packData;
    internal bool _isLocked;
    internal bool _isCurrent;
    internal bool _isBonus;
    internal bool _isSummit;

    /// <summary>Fired when the node starts its level, after the journey has been told.</summary>
    internal readonly WiredCallback _onPlayGameEvent = new();

    /// <summary>The level number, 1-based.</summary>
    public int LevelIndex => _levelIndex;

    public bool IsCurrent => _isCurrent;

    public bool IsLocked => _isLocked;

    public bool IsBonus => _isBonus;

    public bool IsSummit => _isSummit;

    public GiftBoxObtainRewards? Gift => _giftBonus;

    public Button? NodeButton => _buttonClicked;

    private int Last => _lastLevelIndexExplore?.Variable ?? 0;

    /// <summary>Shows level <c>totalNoteItems − Index</c> of <paramref name="packData"/> with its status and gift.</summary>
    public void Setup(int Index, ExplorePack packData)
    {
        _packData = packData;
        _levelIndex = packData.totalNoteItems - Index;
        if (_levelIndexText != null)
        {
            _levelIndexText.Value = _levelIndex.ToString(CultureInfo.InvariantCulture);
        }

        _isBonus = packData.nodesOnPack > 0 && _levelIndex % packData.nodesOnPack == 0;
        ShowSummit(false);
        if (_giftBonus != null)
        {
            _giftBonus.GameObject.SetActive(_isBonus);
            if (_isBonus)
            {
                var opened = _exploreScene?.IsGiftShownOpened(_levelIndex) ?? _levelIndex - 1 < Last;
                _giftBonus.VisibleCompletedObjsImmediately(opened);
            }
        }

        if (_buttonClicked != null)
        {
            _buttonClicked.OnClick.RemoveAllListeners();
            _buttonClicked.OnClick.AddListener(OnPlayExplore);
        }

        SetNodeStatus(_levelIndex - 1);
    }

    /// <summary>Current when <paramref name="index"/> is the progress, locked beyond it, completed below it.</summary>
    public void SetNodeStatus(int index)
    {
        var last = Last;
        _isCurrent = index == last;
        _isLocked = index > last;
        currentObj?.SetActive(_isCurrent);
        highLightObj?.SetActive(_isCurrent);
        lockedObj?.SetActive(_isLocked);
        completeObj?.SetActive(!_isCurrent && !_isLocked);
        if (_levelIndexText != null)
        {
            _levelIndexText.Color = _isCurrent ? _currentTextColor : _isLocked ? _lockedTextColor : _completeTextColor;
        }
    }

    /// <summary>
    /// Turns this node into the summit at the top of the path: the same level, number and status,
    /// crowned by the summit's trophy, and no gift of its own (the level's own node carries it).
    /// </summary>
    public void ShowSummit(bool summit)
    {
        _isSummit = summit;
        summitObj?.SetActive(summit);
        if (summit)
        {
            _giftBonus?.GameObject.SetActive(false);
        }
    }

    /// <summary>The button's click: starts the level when it is the current one, once.</summary>
    public void OnPlayExplore()
    {
        if (!_isCurrent)
        {
            return;
        }

        _onExploreItemClickedEvent?.Raise(this);
        _onPlayGameEvent.Invoke();
        _buttonClicked?.OnClick.RemoveAllListeners();
    }

    /// <summary>The gift opens with its animation.</summary>
    public void Completed() => _giftBonus?.onCompleteAnimationEvent.Invoke();
}
