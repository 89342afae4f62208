using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.SaveAndLoadData;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;

namespace Kro_Localized;

/// <summary>
/// One cell of the language list: the language's picture and own name; choosing it stores the
/// language index and announces it, and the chosen cell is highlighted.
/// </summary>
public sealed class LocalizedItem : UIScrollItem
{
    internal Image? _localizedImage;
    internal SceneObject? _highlightObj;
    internal GameEventSO? _onChangedLocalizedEvent;
    internal IntSaveAndLoadSO? _currentLanguageIndex;
    internal Text? _localizedText;
    internal ColorVariableSO? _colorLocalizedNormal;
    internal ColorVariableSO? _colorLocalizedSelected;
    internal readonly GameEventData _changedLocalizedEvent = new();

    /// <summary>Whether this cell is the chosen language.</summary>
    public bool IsChosen => _currentLanguageIndex != null && _currentLanguageIndex.Variable == cellIndex;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_onChangedLocalizedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, _onChangedLocalizedEvent, _changedLocalizedEvent, ChangedLocalizedListener);
        }
    }

    protected override void OnDisable()
    {
        _onChangedLocalizedEvent?.Unsubscribe(_changedLocalizedEvent);
        base.OnDisable();
    }

    public override void Setup(object data)
    {
        if (data is not SpriteData entry)
        {
            return;
        }

        if (_localizedImage != null)
        {
            _localizedImage.Sprite = entry.image;
        }

        if (_localizedText != null)
        {
            _localizedText.Value = entry.name;
        }

        RoutineUtility.Schedule(this, 0.02f, VisibleHighLight);
    }

    /// <summary>Bound to the cell's button: stores this language and tells every label.</summary>
    public void OnChangedLocalized()
    {
        _currentLanguageIndex?.Save(cellIndex);
        _onChangedLocalizedEvent?.Raise(cellIndex);
    }

    public void ChangedLocalizedListener(object data) => VisibleHighLight();

    public void VisibleHighLight()
    {
        var chosen = IsChosen;
        _highlightObj?.SetActive(chosen);
        var colour = chosen ? _colorLocalizedSelected : _colorLocalizedNormal;
        if (_localizedText != null && colour != null)
        {
            _localizedText.Color = colour.VariableCustom;
        }
    }
}
