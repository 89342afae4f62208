using Kro_Popup;
using Tallygrid.Engine;

namespace Tallygrid.Game.DailyBonus;

/// <summary>
/// The daily bonus popup: one tile per day of the cycle (tile i shows entry i) and a collect
/// control. Collecting grants the current bonus once, however fast the control is used, stores it
/// at once and closes the popup a second later.
/// </summary>
public sealed class DailyBonusPopup : KroPopup
{
    /// <summary>The tiles, in cycle order.</summary>
    internal DailyBonusItem[] _arrDailyBonusItem = [];

    /// <summary>Fired once per collected bonus, after it is stored (the collect control's feedback).</summary>
    internal readonly WiredCallback _onCollectedEvent = new();

    /// <summary>Seconds between collecting and the popup closing itself.</summary>
    internal float _closeDelay = 1f;

    private bool _isSetUp;

    public IReadOnlyList<DailyBonusItem> Items => _arrDailyBonusItem;

    /// <summary>True while the current bonus can still be collected.</summary>
    public bool CanCollect => DailyBonusManager.InstanceOrNull is { } m && !m.GetDailyClaimData.isClaim && m.CurrentBonus != null;

    protected override void Start()
    {
        base.Start();
        SetupItems();
    }

    /// <summary>Shows the popup with its tiles brought up to date (the cycle may have moved, the language changed).</summary>
    public override void Show(object? data)
    {
        base.Show(data);
        if (_isSetUp)
        {
            SetupItems();
        }
    }

    /// <summary>Collects the current bonus: its tile shows collected, the hints are stored, the popup closes after <see cref="_closeDelay"/>.</summary>
    public void In_Collect_Bonus()
    {
        var manager = DailyBonusManager.Instance;
        if (manager == null || manager.GetDailyClaimData.isClaim)
        {
            return;
        }

        var i = manager.GetDailyClaimData.dayIndexClaim;
        var entry = manager.CurrentBonus;
        if (entry == null)
        {
            return;
        }

        var tile = i < _arrDailyBonusItem.Length ? _arrDailyBonusItem[i] : null;
        tile?.Claim();
        manager.Claim(entry, tile?.Transform);
        _onCollectedEvent.Invoke();
        Invoke(_closeDelay, ClosePopup);
    }

    /// <summary>
    /// Closes the popup, if it is still the topmost: a player who closed it already (or opened
    /// another over it) must not see some other popup close in its place.
    /// </summary>
    public void ClosePopup()
    {
        var container = KroPopupContainer.InstanceOrNull;
        if (container != null && container.LastPopup == this)
        {
            container.HideLastPopup();
        }
    }

    private void SetupItems()
    {
        var manager = DailyBonusManager.Instance;
        if (manager == null)
        {
            return;
        }

        var entries = manager.GetDailyBonusDatas;
        for (var i = 0; i < _arrDailyBonusItem.Length && i < entries.Count; i++)
        {
            _arrDailyBonusItem[i]?.Setup(entries[i]);
        }

        _isSetUp = true;
    }
}
