using System.Collections;
using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Statistics;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;

namespace Tallygrid.Game.Difficult;

/// <summary>
/// One mode of the difficulty list. It is locked until the previous mode of the list has been won
/// <see cref="_playedUnlockedMode"/> times; tapping an unlocked item starts a new game of its mode.
/// While active it deletes the stored unfinished game of its own mode whenever any game starts,
/// except a tutorial game: the tutorial keeps its board under its own key and gives up no one's game.
/// </summary>
public sealed class DifficultItem : UIScrollItem
{
    public const string UnlockPrefixKey = "unlock_prefix";
    public const string UnlockSuffixKey = "unlock_suffix";
    public const string UnlockTextKey = "unlock_text";
    public const string UnlockTextOneKey = "unlock_text_one";

    /// <summary>Wins of the previous mode needed to unlock this one.</summary>
    internal int _playedUnlockedMode = 5;

    internal ResumeDataSO? _resumeDataSO;
    internal GameEventSO? _onDifficultItemClickedEvent;
    internal DifficultDataContainerSO? _difficultDataContainerSO;

    /// <summary>The shared index of the mode being played; the statistics count the game under it.</summary>
    internal IntVariableSO? _difficultIndex;

    /// <summary>Set while a tutorial game is played (it is set before the tutorial's game starts).</summary>
    internal BoolVariableSO? _isTutorial;

    /// <summary>The unlocked face and the locked face.</summary>
    internal SceneObject? _currentObj;
    internal SceneObject? _lockedObj;

    /// <summary>Labels that each show the mode's name.</summary>
    internal Text[] _arrDifficultInfoText = [];

    /// <summary>The unlock hint.</summary>
    internal Text? _unlockedText;

    /// <summary>The mode shown.</summary>
    internal DifficultData _difficultData = new();

    /// <summary>Fired after a game is started from this item.</summary>
    internal readonly WiredCallback _onPlayGameEvent = new();

    internal bool _isLocked;

    internal readonly GameEventData _difficultItemClickedEvent = new();

    /// <summary>The scene's start order; without one (the item built alone) the item does its own steps and raises the start itself.</summary>
    internal GameStarter? _gameStarter;

    /// <summary>
    /// Looks up the unlock hint's pieces (<see cref="UnlockPrefixKey"/>, <see cref="UnlockSuffixKey"/>)
    /// in the player's language; null uses the built-in English pieces.
    /// </summary>
    internal Func<string, string>? _textLookup;

    public DifficultData ShownMode => _difficultData;

    public bool IsLocked => _isLocked;

    /// <summary>Shows <paramref name="data"/> (a <see cref="DifficultData"/>; anything else is ignored) and decides the lock at the end of the frame.</summary>
    public override void Setup(object data)
    {
        if (data is not DifficultData mode)
        {
            return;
        }

        _difficultData = mode;
        foreach (var label in _arrDifficultInfoText)
        {
            if (label != null)
            {
                label.Value = mode.name;
            }
        }

        if (IsActiveAndEnabled)
        {
            StartCoroutine(CheckStatusItem());
        }
    }

    /// <summary>Starts a new game of this mode unless the item is locked.</summary>
    public void _IN_Clicked()
    {
        if (_isLocked)
        {
            return;
        }

        if (_gameStarter?.TryStart(new GameStartRequest(StartPath.ModeList, _difficultData, cellIndex)) != true)
        {
            _difficultIndex?._IN_Set_Value(cellIndex);
            _resumeDataSO?.ClearData();
            _onDifficultItemClickedEvent?.Raise(_difficultData);
        }

        _onPlayGameEvent.Invoke();
    }

    /// <summary>Any game but a tutorial or a board code's is starting: the stored unfinished game of this item's mode is given up.</summary>
    public void DifficultItemListener(object data)
    {
        if (data is not DifficultData || _isTutorial?.VariableCustom == true || _gameStarter?.ListedGamesKept == true)
        {
            return;
        }

        var key = _difficultData?.name;
        if (!string.IsNullOrEmpty(key))
        {
            ResumeDataSO.DeleteStored(Runtime.Store, key);
        }
    }

    protected override void OnEnable()
    {
        if (_onDifficultItemClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onDifficultItemClickedEvent, _difficultItemClickedEvent, DifficultItemListener);
        }
    }

    protected override void OnDisable() => _onDifficultItemClickedEvent?.Unsubscribe(_difficultItemClickedEvent);

    /// <summary>Decides the lock from the previous mode's wins, one frame after the item was set up.</summary>
    internal IEnumerator CheckStatusItem()
    {
        yield return WaitForEndOfFrame.Instance;

        var previous = cellIndex - 1;
        if (previous < 0)
        {
            _isLocked = false;
            ShowFaces();
            yield break;
        }

        var statistics = StatisticsContainer.Instance;
        if (statistics == null)
        {
            yield break;
        }

        var won = statistics.Search(previous).gamesWon;
        _isLocked = won < _playedUnlockedMode;
        ShowFaces();
        if (_unlockedText != null)
        {
            _unlockedText.Value = UnlockText(_playedUnlockedMode - won, PreviousModeName(previous));
        }
    }

    /// <summary>"Complete 3 Easy level to unlock", or the same pieces in the player's language.</summary>
    internal string UnlockText(int remaining, string previousName)
    {
        // The whole sentence in the player's language, with the noun its grammar needs ("games",
        // "parties", ...), when the texts carry it; else the prefix and suffix pieces.
        var formatKey = remaining == 1 ? UnlockTextOneKey : UnlockTextKey;
        if (_textLookup?.Invoke(formatKey) is { Length: > 0 } format && format != formatKey && format.Contains("{1}", StringComparison.Ordinal))
        {
            return format.Replace("{0}", remaining.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", DisplayName(previousName), StringComparison.Ordinal);
        }

        var prefix = _textLookup?.Invoke(UnlockPrefixKey) ?? "Complete ";
        var suffix = _textLookup?.Invoke(UnlockSuffixKey) ?? " level to unlock";
        return string.Concat(prefix, remaining.ToString(CultureInfo.InvariantCulture), " ", DisplayName(previousName), suffix);
    }

    /// <summary>The mode's name in the player's language (key "mode_" + the name in lower case), else as catalogued.</summary>
    private string DisplayName(string name)
    {
        if (_textLookup == null || name.Length == 0)
        {
            return name;
        }

        var key = "mode_" + name.ToLowerInvariant();
        var text = _textLookup(key);
        return string.IsNullOrEmpty(text) || text == key ? name : text;
    }

    private string PreviousModeName(int index)
    {
        var catalogue = _difficultDataContainerSO;
        return catalogue != null && index < catalogue.Container.Count ? catalogue.Search(index) : "";
    }

    private void ShowFaces()
    {
        _currentObj?.SetActive(!_isLocked);
        _lockedObj?.SetActive(_isLocked);
    }
}
