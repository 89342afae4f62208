using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Game.DailyBonus;

/// <summary>How a bonus tile shows its day.</summary>
public enum DailyBonusTileState
{
    /// <summary>Not set up yet.</summary>
    None,

    /// <summary>A later day of the cycle.</summary>
    Locked,

    /// <summary>The current bonus, not collected yet.</summary>
    Current,

    /// <summary>An earlier day, or the current one once collected.</summary>
    Completed,
}

/// <summary>
/// One day's tile of the bonus popup: the day's number, the reward's picture and amount, and its
/// state (collected, today's, locked) shown through the wired callbacks.
/// </summary>
public sealed class DailyBonusItem : SceneComponent
{
    /// <summary>The word before the day's number ("Day"); content points it at the texts of the chosen language.</summary>
    public const string DayWordKey = "day_n";

    internal Text? _dayText;
    internal Image[] _arrResourceIcon = [];

    /// <summary>One amount label per picture.</summary>
    internal Text[] _arrResourceAmountText = [];

    internal readonly WiredCallback _onLockedEvent = new();
    internal readonly WiredCallback _onCurrentEvent = new();
    internal readonly WiredCallback _onCompletedEvent = new();

    /// <summary>Fired when the tile's bonus is collected right now (after the completed look), for the reward's burst.</summary>
    internal readonly WiredCallback _onClaimEvent = new();

    /// <summary>The entry shown.</summary>
    internal DailyBonusData? _dailyBonusData;

    /// <summary>Looks up <see cref="DayWordKey"/> in the chosen language; null writes "Day".</summary>
    internal Func<string, string>? _textLookup;

    public DailyBonusData? Data => _dailyBonusData;

    /// <summary>The state last shown.</summary>
    public DailyBonusTileState State { get; private set; }

    /// <summary>Shows <paramref name="data"/>: its picture and "x" + amount on every picture, "Day" + number, then its state.</summary>
    public void Setup(DailyBonusData data)
    {
        _dailyBonusData = data;
        var amount = "x" + data.amount.ToString(CultureInfo.InvariantCulture);
        for (var j = 0; j < _arrResourceIcon.Length; j++)
        {
            if (_arrResourceIcon[j] != null)
            {
                _arrResourceIcon[j].Sprite = data.icon;
            }

            if (j < _arrResourceAmountText.Length && _arrResourceAmountText[j] != null)
            {
                _arrResourceAmountText[j].Value = amount;
            }
        }

        if (_dayText != null)
        {
            var word = _textLookup?.Invoke(DayWordKey) ?? "Day";
            _dayText.Value = word + " " + (data.dayIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        SetState();
    }

    /// <summary>Earlier days show collected, later days locked; the current day shows today's until it is collected.</summary>
    public void SetState()
    {
        var claim = DailyBonusManager.Instance?.GetDailyClaimData;
        if (_dailyBonusData == null || claim == null)
        {
            return;
        }

        var day = _dailyBonusData.dayIndex;
        if (day < claim.dayIndexClaim || (day == claim.dayIndexClaim && claim.isClaim))
        {
            Completed();
        }
        else if (day > claim.dayIndexClaim)
        {
            State = DailyBonusTileState.Locked;
            _onLockedEvent.Invoke();
        }
        else
        {
            State = DailyBonusTileState.Current;
            _onCurrentEvent.Invoke();
        }
    }

    /// <summary>Shows the tile as collected, at the moment of collecting.</summary>
    public void Claim()
    {
        Completed();
        _onClaimEvent.Invoke();
    }

    private void Completed()
    {
        State = DailyBonusTileState.Completed;
        _onCompletedEvent.Invoke();
    }
}
