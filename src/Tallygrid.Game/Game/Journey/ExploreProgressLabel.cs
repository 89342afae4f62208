using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Journey;

/// <summary>
/// Shows where the journey stands, in the chosen language: "Level 4 / 60" while levels remain,
/// the completion text once every level is done. Follows the progress and language changes.
/// </summary>
public sealed class ExploreProgressLabel : SceneComponent
{
    public IntSaveAndLoadSO? progress;
    public int totalLevels = 60;
    public Text? label;

    /// <summary>Looks a text key up in the chosen language.</summary>
    public Func<string, string>? lookup;
    public string levelKey = "level";
    public string completeKey = "journey_complete";

    /// <summary>Whether the total is shown after the level number.</summary>
    public bool showTotal = true;

    public GameEventSO? onChangedLocalizedEvent;
    private readonly GameEventData _changedLocalizedEvent = new();
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        _shown = int.MinValue;
        if (onChangedLocalizedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, onChangedLocalizedEvent, _changedLocalizedEvent, _ => _shown = int.MinValue);
        }
    }

    protected override void OnDisable() => onChangedLocalizedEvent?.Unsubscribe(_changedLocalizedEvent);

    protected override void LateUpdate()
    {
        if (progress == null || label == null || progress.Variable == _shown)
        {
            return;
        }

        _shown = progress.Variable;
        label.Value = Format(_shown);
    }

    internal string Format(int completed)
    {
        if (completed >= totalLevels)
        {
            return Look(completeKey);
        }

        var level = (completed + 1).ToString(CultureInfo.InvariantCulture);
        var text = Look(levelKey) + " " + level;
        return showTotal ? text + " / " + totalLevels.ToString(CultureInfo.InvariantCulture) : text;
    }

    private string Look(string key) => lookup?.Invoke(key) ?? key;
}
