using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.Json;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Game.DailyBonus;

/// <summary>
/// Runs the daily bonus cycle. Half a second after start it reads the claim record, moves on to
/// the next bonus day when the current one was collected at least <see cref="_minutePassedNextClaim"/>
/// minutes after it became available, and asks for the bonus popup when the current bonus is not
/// collected. The next bonus is offered only at a start, only after the current one was collected;
/// a bonus not collected stays current however long it waits, so no day of the cycle is skipped.
/// While the clock stands before the record's time nothing advances; once it passes again the
/// cycle goes on as usual.
/// </summary>
public sealed class DailyBonusManager : SingletonComponent<DailyBonusManager>
{
    /// <summary>The preference-store key of the claim record.</summary>
    public const string ClaimKey = "_dailyClaimData";

    /// <summary>Minutes after the current bonus became available before the next one is offered (18 hours).</summary>
    internal int _minutePassedNextClaim = 1080;

    /// <summary>The hints the player owns.</summary>
    internal IntSaveAndLoadSO? _hintAmount;

    /// <summary>The cycle, in day order.</summary>
    internal List<DailyBonusData> _listDailyBonusData = new();

    /// <summary>The current record.</summary>
    internal DailyClaimData _dailyClaimData = new();

    /// <summary>Fired at start-up when the current bonus is not collected (opens the popup).</summary>
    internal readonly WiredCallback _onOpenGameDailyBonusEvent = new();

    public IReadOnlyList<DailyBonusData> GetDailyBonusDatas => _listDailyBonusData;

    public DailyClaimData GetDailyClaimData => _dailyClaimData;

    /// <summary>The cycle entry of the current bonus, or null when the cycle is empty.</summary>
    public DailyBonusData? CurrentBonus =>
        _dailyClaimData.dayIndexClaim >= 0 && _dailyClaimData.dayIndexClaim < _listDailyBonusData.Count
            ? _listDailyBonusData[_dailyClaimData.dayIndexClaim]
            : null;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(LoadCoroutine());
    }

    private IEnumerator LoadCoroutine()
    {
        yield return new WaitForSeconds(0.5f);
        LoadDailyBonusData();
        if (!_dailyClaimData.isClaim)
        {
            _onOpenGameDailyBonusEvent.Invoke();
        }
    }

    /// <summary>
    /// Reads the stored record. A collected bonus whose period has passed gives way to the next
    /// day's. Nothing stored, text that cannot be read, time fields that form no valid date, or a
    /// day outside the cycle: a fresh record (day 1, not collected) is made and stored.
    /// </summary>
    public void LoadDailyBonusData()
    {
        var text = Runtime.Store.GetString(ClaimKey, "");
        if (!string.IsNullOrEmpty(text)
            && JsonText.TryFromJson<DailyClaimData>(text, out var stored)
            && stored.AvailableSince() is { } since
            && IsInCycle(stored.dayIndexClaim))
        {
            _dailyClaimData = stored;
            if (stored.isClaim && Math.Truncate((Runtime.Clock.Now - since).TotalMinutes) >= _minutePassedNextClaim)
            {
                NextDailyBonus();
            }

            return;
        }

        if (!string.IsNullOrEmpty(text))
        {
            GameLogger.LogError("Daily bonus record unreadable, starting the cycle again: ", text);
        }

        _dailyClaimData = RegisterDailyClaimData();
        SaveDailyClaimData();
    }

    /// <summary>Replaces the record by the next day's (not collected, available from now); after the last day the cycle starts again.</summary>
    public void NextDailyBonus()
    {
        var previous = _dailyClaimData.dayIndexClaim;
        _dailyClaimData = RegisterDailyClaimData();
        if (previous + 1 < _listDailyBonusData.Count)
        {
            _dailyClaimData.dayIndexClaim = previous + 1;
        }

        SaveDailyClaimData();
    }

    /// <summary>A new record: day 1, not collected, available from now.</summary>
    public DailyClaimData RegisterDailyClaimData() => DailyClaimData.Create(0, Runtime.Clock.Now);

    public void SaveDailyClaimData() => Runtime.Store.SetString(ClaimKey, JsonText.ToJson(_dailyClaimData));

    /// <summary>
    /// Collects the current bonus: marks it collected and stores the hint count grown by the
    /// entry's amount together with the record, in one transaction of the store, so that a kill
    /// at any moment neither loses the hints nor lets the bonus be collected twice. The time fields
    /// stay as they are. A bonus already collected grants nothing.
    /// </summary>
    /// <param name="resourcePoint">The tile the reward came from; not used.</param>
    public void Claim(DailyBonusData dailyBonusData, object? resourcePoint)
    {
        if (_dailyClaimData.isClaim)
        {
            return;
        }

        using var batch = Runtime.Store.BeginBatch();
        _dailyClaimData.isClaim = true;
        _hintAmount?.Save(_hintAmount.value + dailyBonusData.amount);
        SaveDailyClaimData();
        batch.Commit();
    }

    /// <summary>A stored day must name an entry of the cycle (any day will do while the cycle is empty).</summary>
    private bool IsInCycle(int dayIndex) =>
        _listDailyBonusData.Count == 0 || (dayIndex >= 0 && dayIndex < _listDailyBonusData.Count);
}
