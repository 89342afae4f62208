using Tallygrid.Localized;

namespace Tallygrid.Game.Tests.Localized;

public sealed class CSVParseTests
{
    [Theory]
    // A star is a comma in waiting: the parser leaves it for the lookup.
    [InlineData("hello,Hi*there,Salut", 3, 1, 1, 0, "Hi*there")]
    [InlineData("hello,Hi*there,Salut", 3, 1, 2, 0, "Salut")]
    // A short line: the cells it lacks are absent, not empty.
    [InlineData("key,a,b\nshort,x", 3, 2, 1, 1, "x")]
    [InlineData("key,a,b\nshort,x", 3, 2, 2, 1, null)]
    // CR LF: the carriage return stays on the last cell only; the final line feed makes an empty line.
    [InlineData("k,a,b\r\nm,c,d\r\n", 3, 3, 1, 0, "a")]
    [InlineData("k,a,b\r\nm,c,d\r\n", 3, 3, 2, 0, "b\r")]
    [InlineData("k,a,b\r\nm,c,d\r\n", 3, 3, 2, 1, "d\r")]
    [InlineData("k,a,b\r\nm,c,d\r\n", 3, 3, 0, 2, "")]
    [InlineData("k,a,b\r\nm,c,d\r\n", 3, 3, 1, 2, null)]
    // A lone carriage return is not a line end.
    [InlineData("k,a\rb,c", 3, 1, 1, 0, "a\rb")]
    // Two commas in a row give an empty cell; no quoting.
    [InlineData("a,,c", 3, 1, 1, 0, "")]
    [InlineData("a,\"b,c\"", 3, 1, 1, 0, "\"b")]
    // The widest line sets the columns, wherever it is.
    [InlineData("x\ny,1,2,3", 4, 2, 3, 0, null)]
    [InlineData("x\ny,1,2,3", 4, 2, 3, 1, "3")]
    // Nothing at all is still one line of one empty cell; empty lines are rows.
    [InlineData("", 1, 1, 0, 0, "")]
    [InlineData("\n\n", 1, 3, 0, 1, "")]
    public void The_table_is_columns_by_lines_split_at_line_feeds_and_every_comma(
        string csv, int columns, int lines, int column, int line, string? expected)
    {
        var grid = new CSVParse().getCSVGrid(csv);
        Assert.Equal(columns, grid.GetLength(0));
        Assert.Equal(lines, grid.GetLength(1));
        Assert.Equal(expected, grid[column, line]);
    }

    [Fact]
    public void Parse_rebuilds_one_entry_per_line_in_line_order_padded_to_the_widest_line_and_hands_it_over()
    {
        var parse = new CSVParse { csvFile = "key,English,French\ncompleted,Done,Fini\ncompleted,Again\n" };
        List<CSVStringData>? handed = null;

        parse.Parse(rows => handed = rows);
        parse.Parse(null);
        parse.Parse(rows => handed = rows);

        Assert.Same(parse.wordsFromCSV, handed);
        Assert.Equal([0, 1, 2, 3], parse.wordsFromCSV.Select(r => r.index));
        Assert.All(parse.wordsFromCSV, r => Assert.Equal(3, r.words.Count));
        Assert.Equal(["completed", "Done", "Fini"], parse.wordsFromCSV[1].words);
        Assert.Equal(["completed", "Again", null], parse.wordsFromCSV[2].words);
        Assert.Equal(["", null, null], parse.wordsFromCSV[3].words);
        Assert.Equal("Fini", parse.grid[2, 1]);
    }
}
