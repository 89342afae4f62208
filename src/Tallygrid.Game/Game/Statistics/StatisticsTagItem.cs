using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;

namespace Tallygrid.Game.Statistics;

/// <summary>
/// One tab of the statistics popup. Its list index is the statistics slot it stands for: tapping it
/// raises StatTagClicked with that index, and every tab then shows itself selected or not.
/// </summary>
public sealed class StatisticsTagItem : UIScrollItem
{
    /// <summary>Labels that each show the tab's title.</summary>
    internal Text[] _arrStatText = [];

    internal GameEventSO? _onStatTagClickedEvent;
    internal LocalizedSearchWordSO? _localizedSearchWordSO;
    internal readonly WiredCallback _onNormalEvent = new();
    internal readonly WiredCallback _onSelectedEvent = new();
    internal readonly GameEventData _statTagClickedEvent = new();

    /// <summary>
    /// The slot the popup shows. A tab set up again (the list recycles its views as the row
    /// scrolls, or reloads it for a new language) marks that slot, so the row never points at
    /// another slot than the one shown; without it a tab set up marks tab 0.
    /// </summary>
    internal IntVariableSO? _selectedTag;

    /// <summary>Whether the tab shows itself selected.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>The title shown.</summary>
    public string Title => _arrStatText.Length > 0 && _arrStatText[0] != null ? _arrStatText[0].Value : "";

    protected override void OnEnable()
    {
        if (_onStatTagClickedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onStatTagClickedEvent, _statTagClickedEvent, StatTagClickedListener);
        }
    }

    protected override void OnDisable() => _onStatTagClickedEvent?.Unsubscribe(_statTagClickedEvent);

    /// <summary>For a <see cref="SpriteData"/>: every label shows the text of its lower-cased name; the highlight follows 0.02 s later.</summary>
    public override void Setup(object data)
    {
        if (data is not SpriteData entry)
        {
            return;
        }

        var key = entry.name.ToLowerInvariant();
        var title = _localizedSearchWordSO?.Search(key) ?? key;
        foreach (var label in _arrStatText)
        {
            if (label != null)
            {
                label.Value = title;
            }
        }

        Invoke(0.02f, HighlightOpenPopupInvoke);
    }

    public void HighlightOpenPopupInvoke() => VisibleHighLight(_selectedTag?.VariableCustom ?? 0);

    public void VisibleHighLight(int selectedIndex)
    {
        IsSelected = selectedIndex == cellIndex;
        if (IsSelected)
        {
            _onSelectedEvent.Invoke();
        }
        else
        {
            _onNormalEvent.Invoke();
        }
    }

    /// <summary>Bound to the tab's button: raises StatTagClicked with the tab's list index.</summary>
    public void OnClicked() => _onStatTagClickedEvent?.Raise(cellIndex);

    public void StatTagClickedListener(object? data)
    {
        if (data is int index)
        {
            VisibleHighLight(index);
        }
    }
}
