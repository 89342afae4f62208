using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.ConditionsInspector;

public enum IntCompareType
{
    Equal = 0,
    Greater = 1,
    Greater_Or_Equal = 2,
    Less = 3,
    Less_Or_Equal = 4,
}

/// <summary>
/// Compares a shared integer with a fixed value or with another shared integer and fires the
/// callback of the result.
/// </summary>
[Serializable]
public sealed class IntConditionData
{
    /// <summary>Editor note.</summary>
    public string description = "";

    public IntCompareType compareType;

    /// <summary>Take the right operand from <see cref="valueComparedOutside"/> instead of <see cref="valueComparedInside"/>.</summary>
    public bool usedValueComparedOutside;

    /// <summary>Send every check to the game logger.</summary>
    public bool logger;

    /// <summary>The left operand.</summary>
    public ITypeCondition<int>? valueComparative;

    public int valueComparedInside;

    public ITypeCondition<int>? valueComparedOutside;

    public readonly WiredCallback onConditionTrueEvent = new();

    public readonly WiredCallback onConditionFalseEvent = new();

    /// <summary>
    /// Compares the operands and fires the callback of the result. A missing operand is a
    /// configuration fault: it is logged and nothing fires.
    /// </summary>
    public void CheckCondition(SceneComponent sender)
    {
        var right = usedValueComparedOutside ? valueComparedOutside : null;
        if (valueComparative == null || (usedValueComparedOutside && right == null))
        {
            GameLogger.LogError("[IntCondition] Missing operand on ", [sender.Name]);
            return;
        }

        var a = valueComparative.ValueCondtion;
        var b = right?.ValueCondtion ?? valueComparedInside;
        var result = Compare(a, b);
        if (logger)
        {
            GameLogger.Log(sender.Name, [": ", a, "_", b, "_", compareType.ToString(), "_", result]);
        }

        (result ? onConditionTrueEvent : onConditionFalseEvent).Invoke();
    }

    /// <summary>Whether <paramref name="valueA"/> relates to <paramref name="valueB"/> as the compare type says; false for an unknown type.</summary>
    public bool Compare(int valueA, int valueB) => compareType switch
    {
        IntCompareType.Equal => valueA == valueB,
        IntCompareType.Greater => valueA > valueB,
        IntCompareType.Greater_Or_Equal => valueA >= valueB,
        IntCompareType.Less => valueA < valueB,
        IntCompareType.Less_Or_Equal => valueA <= valueB,
        _ => false,
    };
}

/// <summary>An integer condition placed in a scene; acts only when its check entry is called.</summary>
public sealed class IntCondition : SceneComponent
{
    public IntConditionData condition = new();

    public void In_Check_Condition() => condition.CheckCondition(this);
}
