/*
 * Pins down the text that JsonText writes and the input it accepts, using small record types
 * declared at the end of the class. Writing tests compare whole strings, so member order, spacing,
 * escaping and number format all count. Reading tests cover round trips, tolerated differences
 * such as unknown or missing members, and input that must be refused without an exception. The
 * names, order and initial values of the record fields are part of the expectations: changing one
 * means changing the matching text.
 */
using Tallygrid.Engine.Json;

namespace Tallygrid.Engine.Tests.Json;

public sealed class JsonTextTests
{
    /// <summary>
    /// Serves as the expected output of the writing test and the input of the reading test, so both
    /// directions are held to the same text. Quotes are escaped, while é stands as itself.
    /// </summary>
    private const string SampleText =
        "{\"count\":3,\"isCorrect\":true,\"playedTime\":37.5,\"name\":\"Easy \\\"A\\\" é\",\"rowSum\":[3,6,0]," +
        "\"mode\":{\"name\":\"Hard\",\"totalMistake\":3,\"size\":9,\"isReplay\":false}," +
        "\"cells\":[{\"number\":3,\"isCorrect\":true,\"col\":0,\"row\":1,\"isFill\":false},{\"number\":9,\"isCorrect\":false,\"col\":1,\"row\":0,\"isFill\":true}]}";

    /// <summary>
    /// The second value is the exact JSON token. JSON has no number for NaN or the infinities, so
    /// these are expected as quoted strings; exponents carry no plus sign and no leading zeros.
    /// </summary>
    public static TheoryData<float, string> Singles => new()
    {
        { 0f, "0" },
        { -0f, "-0" },
        { 1.5f, "1.5" },
        { 37.5f, "37.5" },
        { 0.1f, "0.1" },
        { -2.25f, "-2.25" },
        { 123456f, "123456" },
        { 1e10f, "1e10" },
        { 1e-5f, "1e-5" },
        { float.MaxValue, "3.4028235e38" },
        { float.Epsilon, "1e-45" },
        { float.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { float.NegativeInfinity, "\"-Infinity\"" },
    };

    public static TheoryData<double, string> Doubles => new()
    {
        { 0d, "0" },
        { 0.1d, "0.1" },
        { 1e300d, "1e300" },
        { 5e-324d, "5e-324" },
        { double.NaN, "\"NaN\"" },
    };

    /// <summary>
    /// Inputs that cannot become a Sample: broken syntax, a root that is not an object, members of
    /// the wrong type, numbers out of range and null list elements. Some are valid JSON, such as
    /// 1e999, which is too large for a float.
    /// </summary>
    public static TheoryData<string?> Unreadable => new()
    {
        null,
        "",
        "   ",
        "null",
        "garbage",
        "{",
        "{\"count\":",
        "{\"count\":3,}",
        "{/* note */\"count\":3}",
        "{\"count\":3} trailing",
        "[1,2]",
        "42",
        "\"text\"",
        "{\"count\":\"three\"}",
        "{\"count\":1.5}",
        "{\"count\":99999999999}",
        "{\"isCorrect\":1}",
        "{\"playedTime\":1e999}",
        "{\"playedTime\":\"fast\"}",
        "{\"name\":\"bad \\uZZZZ escape\"}",
        "{\"rowSum\":[1,\"a\"]}",
        "{\"rowSum\":{}}",
        "{\"mode\":5}",
        "{\"cells\":[null]}",
        "{\"cells\":[{\"number\":1},null]}",
        new string('[', 5000),
        "{\"cells\":" + new string('[', 200) + new string(']', 200) + "}",
        "\uFEFF\u0000\u0001",
    };

    [Fact]
    public void A_record_writes_compact_text_with_members_in_declaration_order()
    {
        // Members left unset here, such as isReplay or the second cell's isCorrect, still appear
        // in the text as false: default values are written, not skipped.
        var sample = new Sample
        {
            count = 3,
            isCorrect = true,
            playedTime = 37.5f,
            name = "Easy \"A\" é",
            rowSum = [3, 6, 0],
            mode = new Mode { name = "Hard", totalMistake = 3, size = 9 },
            cells =
            [
                new Cell { number = 3, isCorrect = true, col = 0, row = 1 },
                new Cell { number = 9, col = 1, row = 0, isFill = true },
            ],
        };

        Assert.Equal(SampleText, JsonText.ToJson(sample));
    }

    [Fact]
    public void The_text_of_a_record_reads_back_to_the_same_record_and_the_same_text()
    {
        Assert.True(JsonText.TryFromJson<Sample>(SampleText, out var sample));

        Assert.Equal(3, sample.count);
        Assert.True(sample.isCorrect);
        Assert.Equal(37.5f, sample.playedTime);
        Assert.Equal("Easy \"A\" é", sample.name);
        Assert.Equal([3, 6, 0], sample.rowSum);
        Assert.Equal(("Hard", 3, 9, false), (sample.mode.name, sample.mode.totalMistake, sample.mode.size, sample.mode.isReplay));
        Assert.Equal(2, sample.cells.Count);
        Assert.Equal((9, false, 1, 0, true), (sample.cells[1].number, sample.cells[1].isCorrect, sample.cells[1].col, sample.cells[1].row, sample.cells[1].isFill));
        // Writing the record again catches a loss in members that the checks above do not look at,
        // such as those of the first cell.
        Assert.Equal(SampleText, JsonText.ToJson(sample));
    }

    [Fact]
    public void A_resume_record_with_its_grid_in_nested_text_is_written_byte_for_byte()
    {
        // Text within text within text: quotes are escaped once inside gridJson and again inside
        // its row strings, so an inner quote ends up behind three backslashes in the real output.
        const string expected =
            "{\"countMistake\":1,\"isResume\":false,\"playedTime\":37.5,\"difficultData\":{\"name\":\"Easy\",\"totalMistake\":3,\"size\":2,\"isReplay\":false}," +
            "\"sumNumberVariables\":{\"size\":2,\"rowSum\":[3,6],\"colSum\":[7,2]}," +
            "\"gridJson\":\"{\\\"private_ad\\\":[\\\"{\\\\\\\"private_ad\\\\\\\":[{\\\\\\\"number\\\\\\\":3,\\\\\\\"isCorrect\\\\\\\":true,\\\\\\\"col\\\\\\\":0,\\\\\\\"row\\\\\\\":0,\\\\\\\"isFill\\\\\\\":true}," +
            "{\\\\\\\"number\\\\\\\":5,\\\\\\\"isCorrect\\\\\\\":false,\\\\\\\"col\\\\\\\":0,\\\\\\\"row\\\\\\\":1,\\\\\\\"isFill\\\\\\\":false}]}\\\",\\\"{\\\\\\\"private_ad\\\\\\\":[{\\\\\\\"number\\\\\\\":4,\\\\\\\"isCorrect\\\\\\\":true,\\\\\\\"col\\\\\\\":1,\\\\\\\"row\\\\\\\":0,\\\\\\\"isFill\\\\\\\":false}," +
            "{\\\\\\\"number\\\\\\\":2,\\\\\\\"isCorrect\\\\\\\":true,\\\\\\\"col\\\\\\\":1,\\\\\\\"row\\\\\\\":1,\\\\\\\"isFill\\\\\\\":false}]}\\\"]}\"}";

        // The outer index equals col and the inner one row, so an inner list holds the cells of
        // one column.
        var grid = new List<List<Cell>>
        {
            new() { new Cell { number = 3, isCorrect = true, col = 0, row = 0, isFill = true }, new Cell { number = 5, col = 0, row = 1 } },
            new() { new Cell { number = 4, isCorrect = true, col = 1, row = 0 }, new Cell { number = 2, isCorrect = true, col = 1, row = 1 } },
        };
        // The grid field itself is never written, being a list of lists. Its content travels as
        // strings instead: each inner list becomes a wrapped array, and the resulting texts are
        // wrapped once more for gridJson.
        var rows = grid.Select(row => JsonText.ToJson(new Wrapper<Cell> { private_ad = row.ToArray() })).ToArray();
        var record = new Resume
        {
            countMistake = 1,
            playedTime = 37.5f,
            difficultData = new Mode { name = "Easy", totalMistake = 3, size = 2 },
            sumNumberVariables = new Board { size = 2, rowSum = [3, 6], colSum = [7, 2], grid = grid },
            gridJson = JsonText.ToJson(new Wrapper<string> { private_ad = rows }),
        };

        var text = JsonText.ToJson(record);

        Assert.Equal(expected, text);
        Assert.True(JsonText.TryFromJson<Resume>(text, out var back));
        // The grid was filled before writing, so the empty list here is the field's initial value,
        // kept because the text has no such member.
        Assert.Empty(back.sumNumberVariables.grid);
        // Undoes the nesting from the outside in: record, then array of strings, then the cells of
        // one string.
        Assert.True(JsonText.TryFromJson<Wrapper<string>>(back.gridJson, out var backRows));
        Assert.True(JsonText.TryFromJson<Wrapper<Cell>>(backRows.private_ad[0], out var row0));
        Assert.Equal([3, 5], row0.private_ad.Select(c => c.number));
        Assert.True(row0.private_ad[0].isFill);
    }

    [Fact]
    public void An_empty_array_wraps_to_an_empty_member_and_back()
    {
        var text = JsonText.ToJson(new Wrapper<Cell> { private_ad = [] });

        Assert.Equal("{\"private_ad\":[]}", text);
        Assert.True(JsonText.TryFromJson<Wrapper<Cell>>(text, out var back));
        Assert.Empty(back.private_ad);
    }

    [Theory]
    [MemberData(nameof(Singles))]
    public void A_float_is_written_in_its_shortest_round_trip_form(float value, string expected)
    {
        var text = JsonText.ToJson(new FloatBox { value = value });

        Assert.Equal($"{{\"value\":{expected}}}", text);
        Assert.True(JsonText.TryFromJson<FloatBox>(text, out var back));
        // Compares bits because -0 and 0 count as equal as floats, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.value));
    }

    [Theory]
    [MemberData(nameof(Doubles))]
    public void A_double_is_written_in_its_shortest_round_trip_form(double value, string expected)
    {
        var text = JsonText.ToJson(new DoubleBox { value = value });

        Assert.Equal($"{{\"value\":{expected}}}", text);
        Assert.True(JsonText.TryFromJson<DoubleBox>(text, out var back));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.value));
    }

    /// <summary>
    /// The first case spells float.MaxValue with more digits than a float needs and must not
    /// overflow. The third shows that a capital E and a plus sign are accepted: -1.25 times 100 is
    /// -125.
    /// </summary>
    [Theory]
    [InlineData("{\"value\":3.4028234663852886e38}", 3.4028235e38f)]
    [InlineData("{\"value\":2}", 2f)]
    [InlineData("{\"value\":-1.25E+2}", -125f)]
    [InlineData("{\"value\":0.5e0}", 0.5f)]
    public void A_float_reads_from_any_json_number(string text, float expected)
    {
        Assert.True(JsonText.TryFromJson<FloatBox>(text, out var back));
        Assert.Equal(expected, back.value);
    }

    /// <summary>
    /// The value decides, not the spelling: 50E-1 is 5 and fits. The last two cases sit exactly on
    /// the limits of int.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":5}", 5)]
    [InlineData("{\"count\":5.0}", 5)]
    [InlineData("{\"count\":5e0}", 5)]
    [InlineData("{\"count\":50E-1}", 5)]
    [InlineData("{\"count\":-0.0}", 0)]
    [InlineData("{\"count\":2147483647.000}", int.MaxValue)]
    [InlineData("{\"count\":-2.147483648e9}", int.MinValue)]
    public void An_int_reads_from_any_json_number_holding_a_whole_value(string text, int expected)
    {
        Assert.True(JsonText.TryFromJson<Sample>(text, out var value));
        Assert.Equal(expected, value.count);
    }

    /// <summary>
    /// 5.5 is refused rather than rounded. The other two are whole numbers but too large, the first
    /// by just one above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":5.5}")]
    [InlineData("{\"count\":2147483648.0}")]
    [InlineData("{\"count\":1e10}")]
    public void An_int_with_a_fraction_or_out_of_range_does_not_fit(string text) =>
        Assert.False(JsonText.TryFromJson<Sample>(text, out _));

    [Fact]
    public void Only_public_writable_fields_are_written_base_first_and_nested_lists_are_left_out()
    {
        var derived = new Derived { first = 1, second = 2, third = 3, fourth = 4 };
        // Makes the list non-empty, so its absence from the text is due to its type and not to a
        // lack of content.
        derived.grid.Add([1, 2]);

        var text = JsonText.ToJson(derived);

        Assert.Equal("{\"first\":1,\"second\":2,\"third\":3,\"fourth\":4}", text);
        // Members come in another order than declared, and "second" is missing, so it stays 0. The
        // 9s offered to the property, the NonSerialized field and the readonly field must leave
        // their 7s alone.
        Assert.True(JsonText.TryFromJson<Derived>(
            "{\"fourth\":40,\"third\":30,\"first\":10,\"Property\":9,\"skipped\":9,\"fixedValue\":9,\"grid\":[[5]],\"jagged\":[[5]],\"square\":[[5]]}",
            out var back));
        Assert.Equal((10, 0, 30, 40), (back.first, back.second, back.third, back.fourth));
        Assert.Equal((7, 7, 7), (back.Property, back.skipped, back.fixedValue));
        Assert.Empty(back.grid);
    }

    [Fact]
    public void Unknown_members_are_ignored_and_missing_or_null_members_keep_their_initial_values()
    {
        // The unknown members hold nested objects, arrays and a null, so the reader has to skip
        // whole values to find gamesWon behind them. A null for name or mode counts as if the
        // member were missing.
        const string text = "{\"extra\":{\"deep\":[1,{\"x\":null}]},\"gamesWon\":4,\"name\":null,\"mode\":null,\"more\":[true,false],\"Best\":1}";

        Assert.True(JsonText.TryFromJson<Defaults>(text, out var value));

        Assert.Equal(4, value.gamesWon);
        Assert.Equal(float.MaxValue, value.bestTime);
        Assert.Equal("none", value.name);
        Assert.Equal("Casual", value.mode.name);
        Assert.NotNull(value.cells);
        Assert.Equal([1, 2], value.days);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_text_is_reported_as_a_failure(string? text)
    {
        Assert.False(JsonText.TryFromJson<Sample>(text, out var value));
        // Even when some members were readable before the error, as in {"count":3,}, no
        // half-filled record comes out.
        Assert.Null(value);

        var fallback = new Sample { count = -1 };
        Assert.Same(fallback, JsonText.FromJsonOrDefault(text, fallback));
    }

    /// <summary>
    /// Unlike a null member, a null element is not tolerated. The second text would fit int[] and
    /// the third Wrapper&lt;string&gt; but for their null; with the other target types the shape is
    /// wrong already.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1,null]")]
    [InlineData("{\"private_ad\":[\"a\",null]}")]
    public void A_null_where_a_value_belongs_is_a_failure_for_arrays_and_values(string text)
    {
        Assert.False(JsonText.TryFromJson<int>(text, out _));
        Assert.False(JsonText.TryFromJson<int[]>(text, out _));
        Assert.False(JsonText.TryFromJson<Wrapper<string>>(text, out _));
    }

    /// <summary>
    /// Field order is the order in the text. The non-null initial values remain when a member is
    /// absent, so a reader of a sparse text gets empty collections and not null.
    /// </summary>
    public sealed class Sample
    {
        public int count;
        public bool isCorrect;
        public float playedTime;
        public string name = "";
        public int[] rowSum = [];
        public Mode mode = new();
        public List<Cell> cells = new();
    }

    public sealed class Mode
    {
        public string name = "";
        public int totalMistake;
        public int size;
        public bool isReplay;
    }

    public sealed class Cell
    {
        public int number;
        public bool isCorrect;
        public int col;
        public int row;
        public bool isFill;
    }

    public sealed class Board
    {
        public int size;
        public int[] rowSum = [];
        public int[] colSum = [];
        public List<List<Cell>> grid = new();
    }

    public sealed class Resume
    {
        public int countMistake;
        public bool isResume;
        public float playedTime;
        public Mode difficultData = new();
        public Board sumNumberVariables = new();
        public string gridJson = "";
    }

    /// <summary>
    /// Gives an array an object around it, so that it can be written as a record; the field name
    /// appears literally in the expected texts.
    /// </summary>
    public sealed class Wrapper<T>
    {
        public T[] private_ad = [];
    }

    public sealed class FloatBox
    {
        public float value;
    }

    public sealed class DoubleBox
    {
        public double value;
    }

    public class Base
    {
        public int first;
        public int second;
    }

    /// <summary>
    /// Mixes fields that are written (third, fourth and the inherited two) with members that are
    /// not: readonly, NonSerialized, nested or multidimensional collections, and a property. The
    /// written field after them shows that skipping does not end the output.
    /// </summary>
    public sealed class Derived : Base
    {
        public readonly int fixedValue = 7;
        public int third;

        [NonSerialized]
        public int skipped = 7;

        public List<List<int>> grid = new();
        public int[][] jagged = [];
        public int[,] square = new int[0, 0];
        public int fourth;

        public int Property { get; set; } = 7;
    }

    /// <summary>
    /// Apart from gamesWon, which the text sets, the initial values differ from the defaults of
    /// their types, so a member wrongly reset to null or 0 would be noticed.
    /// </summary>
    public sealed class Defaults
    {
        public string name = "none";
        public int gamesWon;
        public float bestTime = float.MaxValue;
        public Mode mode = new() { name = "Casual" };
        public List<Cell> cells = new();
        public int[] days = [1, 2];
    }
}
