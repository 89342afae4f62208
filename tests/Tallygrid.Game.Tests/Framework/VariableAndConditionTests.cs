using Tallygrid.ConditionsInspector;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Framework;

public sealed class VariableAndConditionTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly RecordingLog _log;

    public VariableAndConditionTests() => _runtime = World.Create(out _log);

    public void Dispose() => _runtime.Dispose();

    private void Reload(DataAsset asset)
    {
        _runtime.UnloadAsset(asset);
        _runtime.LoadAsset(asset);
    }

    [Fact]
    public void Variables_take_their_default_on_every_load_and_apply_no_bounds()
    {
        var number = _runtime.LoadAsset(new IntVariableSO { intValue = 99, valueDefault = 3 });
        var flag = _runtime.LoadAsset(new BoolVariableSO { boolValue = false, valueDefault = true });
        var colour = _runtime.LoadAsset(new ColorVariableSO());
        Assert.Equal(3, number.VariableCustom);
        Assert.True(flag.ValueCondtion);
        Assert.Equal(Color.White, colour.VariableCustom);

        number._IN_Set_Value(7);
        flag.In_SetValue(false);
        colour.VariableCustom = Color.Black;
        Reload(number);
        Reload(flag);
        Reload(colour);
        Assert.Equal(3, number.ValueCondtion);
        Assert.True(flag.VariableCustom);
        Assert.Equal(Color.Black, colour.VariableCustom); // the colour is kept

        number._IN_Set_Value(5);
        number._IN_UpdateAmount(-2);
        Assert.Equal(3, number.intValue);
        number._IN_UpdateAmount(-10);
        Assert.Equal(-7, number.intValue);
        number._IN_ReturnDefault();
        Assert.Equal(3, number.intValue);
    }

    [Fact]
    public void Container_reset_copies_the_defaults_over_the_first_entries_and_keeps_the_rest()
    {
        var container = new IntContainerSO { container = [9, 9, 9, 42], defaultContainer = [1, 2, 3] };
        _runtime.LoadAsset(container);
        Assert.Equal([1, 2, 3, 42], container.container);

        var list = container.VariableCustom;
        list[0] = 8;
        container.ReturnDefault();
        Assert.Same(list, container.VariableCustom);
        Assert.Equal([1, 2, 3, 42], list);

        // A current list shorter than the default one is grown instead of failing the load.
        var flags = _runtime.LoadAsset(new BoolContainerSO { container = [false], defaultContainer = [true, true] });
        Assert.Equal([true, true], flags.container);
    }

    [Theory]
    [InlineData(IntCompareType.Equal, 4, 4, true)]
    [InlineData(IntCompareType.Equal, 4, 5, false)]
    [InlineData(IntCompareType.Greater, 5, 4, true)]
    [InlineData(IntCompareType.Greater, 4, 4, false)]
    [InlineData(IntCompareType.Greater_Or_Equal, 4, 4, true)]
    [InlineData(IntCompareType.Greater_Or_Equal, 3, 4, false)]
    [InlineData(IntCompareType.Less, 3, 4, true)]
    [InlineData(IntCompareType.Less, 4, 4, false)]
    [InlineData(IntCompareType.Less_Or_Equal, 4, 4, true)]
    [InlineData(IntCompareType.Less_Or_Equal, 5, 4, false)]
    [InlineData((IntCompareType)99, 4, 4, false)]
    [InlineData((IntCompareType)(-1), 1, 0, false)]
    public void Compare_follows_the_compare_type(IntCompareType type, int a, int b, bool expected) =>
        Assert.Equal(expected, new IntConditionData { compareType = type }.Compare(a, b));

    [Theory]
    [InlineData(IntCompareType.Less_Or_Equal, false, 4, 0, "true")]
    [InlineData(IntCompareType.Greater, false, 4, 0, "false")]
    // With the outside value used, the inside value (here 100) is ignored.
    [InlineData(IntCompareType.Equal, true, 100, 4, "true")]
    [InlineData(IntCompareType.Less, true, 100, 4, "false")]
    public void IntCondition_fires_the_callback_of_its_result(IntCompareType type, bool useOutside, int inside, int outside,
        string expected)
    {
        var fired = new List<string>();
        var condition = _runtime.Add<IntCondition>("Check", c => c.condition = new IntConditionData
        {
            compareType = type,
            usedValueComparedOutside = useOutside,
            valueComparative = new IntVariableSO { intValue = 4 },
            valueComparedInside = inside,
            valueComparedOutside = new IntVariableSO { intValue = outside },
        });
        condition.condition.onConditionTrueEvent.AddListener(() => fired.Add("true"));
        condition.condition.onConditionFalseEvent.AddListener(() => fired.Add("false"));

        condition.In_Check_Condition();

        Assert.Equal([expected], fired);
    }

    [Fact]
    public void Conditions_with_an_unset_callback_or_operand_do_nothing_and_loggers_write_their_lines()
    {
        var intCondition = _runtime.Add<IntCondition>("Check", c => c.condition = new IntConditionData
        {
            compareType = IntCompareType.Less_Or_Equal,
            logger = true,
            valueComparative = new IntVariableSO { intValue = 4 },
            valueComparedInside = 4,
        });
        intCondition.In_Check_Condition(); // no callbacks wired

        var boolFired = new List<bool>();
        var boolCondition = _runtime.Add<BoolCondition>("Flag", c => c.condition = new ConditionData
        {
            description = "tutorial",
            loggerCondition = true,
            boolCondition = new BoolVariableSO { boolValue = true },
        });
        boolCondition.condition.onTrueConditionEvent.AddListener(() => boolFired.Add(true));
        boolCondition.condition.onFalseConditionEvent.AddListener(() => boolFired.Add(false));
        boolCondition.In_Bool_Check_Condition();

        var unset = _runtime.Add<IntCondition>("Unset");
        unset.condition.onConditionTrueEvent.AddListener(() => boolFired.Add(true));
        unset.condition.onConditionFalseEvent.AddListener(() => boolFired.Add(false));
        unset.In_Check_Condition();

        Assert.Equal([true], boolFired);
#if DEBUG
        Assert.Contains("Check: 4_4_Less_Or_Equal_True", _log.Messages);
        Assert.Contains("<color=#ACE600FF>Bool Condition -> tutorial : True</color>", _log.Messages);
#endif
    }
}
