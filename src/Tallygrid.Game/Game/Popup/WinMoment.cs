using System.Numerics;
using System.Globalization;
using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Statistics;
using Tallygrid.Grid;
using Tallygrid.Utility;

namespace Tallygrid.Game.Popup;

/// <summary>
/// The moment of a win: a flourish over the board (bursts and a pulse of the board), then, on the
/// win popup, "New best!" when the game beat the best time of its statistics slot (or is its first
/// win there), what a gift the win opened gave, and the way to the next mode: "3 more wins to unlock Easy", or "Easy unlocked!" on the very win that
/// unlocks it. The mode's record before the game is read when its board starts, so the win's own
/// count (kept by the statistics before the win callback) can be told apart from what came before.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class WinMoment : SceneComponent
{
    public BoardGenerator? board;
    public ResumeDataSO? resumeData;
    public DifficultDataContainerSO? catalogue;
    public LocalizedSearchWordSO? searchWord;

    /// <summary>The statistics slot the game is counted in (a journey or daily game has its own); unset: the catalogue slot.</summary>
    public Func<int>? statisticsSlot;

    /// <summary>Hints that the win's gift gave (0: the win opened no gift), read after the journey has moved on.</summary>
    public Func<int>? giftHints;

    /// <summary>Wins of a mode that unlock the next one.</summary>
    public int winsToUnlock = 5;

    /// <summary>The board's object, pulsed once.</summary>
    public RectTransform? pulse;

    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    /// <summary>A ring that opens out over the board and fades (switched on for the moment only).</summary>
    public Image? ring;

    /// <summary>Shown only for a new best.</summary>
    public SceneObject? newBest;

    /// <summary>The way to the next mode; empty when there is nothing left to unlock.</summary>
    public Text? progress;

    private float _bestBefore = StatisticsData.NoBestTime;
    private int _winsBefore;
    private int _slot = -1;
    private int _bestSlot = -1;

    /// <summary>Whether the last win beat the best time recorded before it.</summary>
    public bool WasNewBest { get; private set; }

    /// <summary>Bound to a board's start: remembers the mode's best time and wins so far.</summary>
    public void In_GameStarted()
    {
        _slot = Slot();
        _bestSlot = statisticsSlot?.Invoke() ?? _slot;
        var record = _slot >= 0 ? StatisticsContainer.Instance?.Search(_slot) : null;
        var best = _bestSlot >= 0 ? StatisticsContainer.Instance?.Search(_bestSlot) : null;
        _bestBefore = best?.bestTime ?? StatisticsData.NoBestTime;
        _winsBefore = record?.gamesWon ?? 0;
    }

    /// <summary>Bound to the win callback (after the statistics counted the win): the flourish, and the popup's lines.</summary>
    public void In_Won()
    {
        foreach (var burst in bursts)
        {
            burst?.Play();
        }

        if (ring != null)
        {
            var t = ring.Transform;
            var color = ring.Color;
            ring.GameObject.SetActive(true);
            t.LocalScale = new Vector2(0.15f, 0.15f);
            ring.Color = color.WithAlpha(1f);
            t.DOScale(1.25f, 0.75f).SetEase(Ease.OutQuad).SetLink(GameObject);
            ring.DOFade(0f, 0.75f).SetEase(Ease.InQuad).SetLink(GameObject)
                .OnComplete(() => ring.GameObject.SetActive(false));
        }

        if (pulse != null)
        {
            var start = pulse.LocalScale;
            pulse.DOScale(start * 1.06f, 0.18f).SetEase(Ease.OutQuad).SetLink(GameObject)
                .OnComplete(() => pulse.DOScale(start, 0.32f).SetEase(Ease.OutBack).SetLink(GameObject));
        }

        var played = resumeData?.ResumeData.playedTime ?? 0f;
        WasNewBest = _bestSlot >= 0 && (_bestBefore >= StatisticsData.NoBestTime || played < _bestBefore);
        newBest?.SetActive(WasNewBest);
        if (progress != null)
        {
            var line = ProgressText();
            progress.Value = line.Length > 0 ? line : GiftText();
        }
    }

    /// <summary>The line about the next mode, in the player's language.</summary>
    internal string ProgressText()
    {
        if (_slot < 0 || catalogue == null || _slot + 1 >= catalogue.Container.Count)
        {
            return "";
        }

        var wins = StatisticsContainer.Instance?.Search(_slot).gamesWon ?? _winsBefore + 1;
        var next = ModeName(catalogue.Container[_slot + 1].name);
        var remaining = winsToUnlock - wins;
        string key;
        if (remaining > 0)
        {
            key = remaining == 1 ? "unlock_progress_one" : "unlock_progress";
        }
        else if (_winsBefore < winsToUnlock)
        {
            key = "mode_unlocked";
        }
        else
        {
            return "";
        }

        var format = searchWord?.Search(key) is { Length: > 0 } found && found != key ? found : Fallback(key);
        return format.Replace("{0}", remaining.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", next, StringComparison.Ordinal);
    }

    /// <summary>"Gift opened: +2 hints!" when the win opened a gift, else empty.</summary>
    internal string GiftText()
    {
        var hints = giftHints?.Invoke() ?? 0;
        if (hints <= 0)
        {
            return "";
        }

        const string key = "journey_gift";
        var format = searchWord?.Search(key) is { Length: > 0 } found && found != key ? found : "Gift opened: +{0} hints!";
        return format.Replace("{0}", hints.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private static string Fallback(string key) => key switch
    {
        "unlock_progress_one" => "1 more win to unlock {1}",
        "unlock_progress" => "{0} more wins to unlock {1}",
        _ => "{1} unlocked!",
    };

    private string ModeName(string name)
    {
        var key = "mode_" + name.ToLowerInvariant();
        return searchWord?.Search(key) is { Length: > 0 } text && text != key ? text : name;
    }

    /// <summary>The statistics slot of the mode being played: its place in the catalogue, or -1 for a game outside it.</summary>
    private int Slot()
    {
        var name = board?._difficultData.name;
        if (catalogue == null || string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < catalogue.Container.Count; i++)
        {
            if (catalogue.Container[i].name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
