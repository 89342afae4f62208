using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.ConditionsInspector;

/// <summary>Reads a shared flag and fires the callback of its value.</summary>
[Serializable]
public sealed class ConditionData
{
    /// <summary>Editor note, also shown in the logger's line.</summary>
    public string description = "";

    /// <summary>Send every check to the game logger.</summary>
    public bool loggerCondition;

    public ITypeCondition<bool>? boolCondition;

    public readonly WiredCallback onTrueConditionEvent = new();

    public readonly WiredCallback onFalseConditionEvent = new();

    /// <summary>Fires the callback of the flag's value. A missing flag is logged and nothing fires.</summary>
    public void CheckCondition()
    {
        if (boolCondition == null)
        {
            GameLogger.LogError("[BoolCondition] Missing value ", [description]);
            return;
        }

        var value = boolCondition.ValueCondtion;
        if (loggerCondition)
        {
            GameLogger.LogColor("Bool Condition -> ", ColorLogger.Yellowace600, [description, " : ", value]);
        }

        (value ? onTrueConditionEvent : onFalseConditionEvent).Invoke();
    }
}

/// <summary>A flag condition placed in a scene; acts only when its check entry is called.</summary>
public sealed class BoolCondition : SceneComponent
{
    public ConditionData condition = new();

    public void In_Bool_Check_Condition() => condition.CheckCondition();
}
