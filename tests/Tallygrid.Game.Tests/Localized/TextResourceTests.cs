/*
 * Checks the shipped text resource at two levels. Most tests split the raw text into rows of cells
 * through one shared helper and test their shape: cell count, stray characters, keys, outer spaces
 * and length. The last test sends the same resource through the game's own lookup and reads it
 * back language by language. The tables of spaced and long texts hold the exceptions to the
 * general rules, so a new key is held to the strict rules until it is listed there.
 */
using System.Text.RegularExpressions;
using Tallygrid.Content;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Localized;

/// <summary>Checks the shipped text resource as the parser will read it: plain lines, plain commas.</summary>
public sealed partial class TextResourceTests
{
    /// <summary>
    /// One key plus six languages. Adding a language changes this number along with the names and
    /// codes that the header test compares.
    /// </summary>
    private const int Cells = 7;

    /// <summary>Texts that are joined to numbers and names by code and so carry their own space.</summary>
    private static readonly Dictionary<string, (bool Leading, bool Trailing)> DeliberatelySpaced = new()
    {
        [TextKeys.UnlockPrefix] = (false, true),
        [TextKeys.UnlockSuffix] = (true, false),
    };

    /// <summary>Sentences shown in wrapping text boxes; every other text must fit a button or a label.</summary>
    private static readonly HashSet<string> LongTexts =
    [
        TextKeys.TitleTutorial1, TextKeys.InfoTutorial1, TextKeys.InfoTutorial2, TextKeys.InfoTutorial3,
        TextKeys.InfoTutorial4, TextKeys.InfoTutorial5, TextKeys.InfoTutorial6, TextKeys.InfoTutorialDone, TextKeys.SecondChanceText,
        TextKeys.DailyBonusText, TextKeys.TargetHint, TextKeys.AdBannerText, TextKeys.NoVideo,
        TextKeys.SaveFailing, TextKeys.SaveNotSaved, TextKeys.SaveDiskFull,
        TextKeys.UnlockText, TextKeys.UnlockTextOne, TextKeys.UnlockProgress, TextKeys.UnlockProgressOne,
        TextKeys.ConfirmReplayText, TextKeys.HintVideoText, TextKeys.UnfinishedText, TextKeys.HintsHow,
        TextKeys.ConfirmReplayTitle, TextKeys.SaveMovedText, TextKeys.SaveMovedTitle,
        TextKeys.PlayACodeText, TextKeys.CodeEmpty, TextKeys.CodeMalformed, TextKeys.CodeWrongCheck, TextKeys.CodeUnknownVersion,
        TextKeys.CodeUnsupportedSize,
        TextKeys.HintOnlyWay, TextKeys.HintEveryWay, TextKeys.HintCrossing, TextKeys.HintContradiction,
        TextKeys.TutorialPickNote, TextKeys.TutorialPickEraser, TextKeys.TutorialSkipText,
        TextKeys.DateLong, TextKeys.DateDayMonth, TextKeys.DateMonthYear, TextKeys.ContinueInfo, TextKeys.JourneyGift,
        TextKeys.ChartTimesTitle, TextKeys.ChartAxisWins, TextKeys.ChartWeeksTitle, TextKeys.ChartDailyTitle, TextKeys.DailyStreak,
        TextKeys.MedianWinningTime, TextKeys.NoGamesYet, TextKeys.PlayBoardAgain, TextKeys.ExportedTo, TextKeys.ExportFailed, TextKeys.ChartKeysHint,
    ];

    /// <summary>
    /// Counts characters, not drawn width, and is inclusive: a text of 22 passes, one of 23 fails.
    /// </summary>
    private const int ShortTextLimit = 22;

    /// <summary>
    /// Drops only the single empty line that a final line feed leaves: "a,b\n" splits into "a,b"
    /// and "", and one row remains. A blank line anywhere else stays as a row of one cell and fails
    /// the cell count.
    /// </summary>
    private static string[][] Rows()
    {
        var lines = TextResource.Load().Split('\n');
        var count = lines.Length > 1 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        return lines.Take(count).Select(l => l.Split(',')).ToArray();
    }

    [Fact]
    public void Every_line_is_a_key_and_one_non_empty_text_per_language_with_no_stray_characters()
    {
        var rows = Rows();
        // Guards against a resource that loads nearly empty, where the loop below would have
        // little to check.
        Assert.True(rows.Length > 100);
        for (var l = 0; l < rows.Length; l++)
        {
            var row = rows[l];
            Assert.True(row.Length == Cells, $"line {l + 1} ({row[0]}) has {row.Length} cells; a comma in a text must be written *");
            Assert.All(row, cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"line {l + 1} ({row[0]}) has an empty cell"));
            // Splitting at line feeds leaves a carriage return on the last cell of a CR LF file.
            // The blank check misses it when there is text before it, so it is caught here.
            Assert.All(row, cell => Assert.DoesNotContain(cell, char.IsControl));
        }
    }

    [Fact]
    public void The_header_names_each_language_in_its_own_language_in_column_order()
    {
        var header = Rows()[0];
        Assert.Equal(TextKeys.Header, header[0]);
        // Order matters, because language index 0 reads the cell just after the key, index 1 the
        // next, and so on.
        Assert.Equal(TextResource.LanguageNames, header[1..]);
        Assert.Equal(["en", "fr", "de", "es", "pt", "it"], TextResource.LanguageCodes);
    }

    [Fact]
    public void Keys_are_unique_lower_snake_case_and_exactly_the_keys_the_code_names()
    {
        var keys = Rows().Skip(1).Select(r => r[0]).ToArray();
        // The lookup answers with the first of two equal keys, so the texts of a second one would
        // never be shown.
        Assert.Equal(keys.Length, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.All(keys, k => Assert.Matches(SnakeCase(), k));

        Assert.Equal(TextKeys.All.Length, TextKeys.All.Distinct(StringComparer.Ordinal).Count());
        // Except works one way and ignores repeats, hence both directions here and the separate
        // uniqueness checks above.
        Assert.Empty(TextKeys.All.Except(keys, StringComparer.Ordinal));
        Assert.Empty(keys.Except(TextKeys.All, StringComparer.Ordinal));
        Assert.Equal(
            ["january", "february", "march", "april", "may", "june", "july", "august", "september", "october", "november", "december"],
            TextKeys.Months);
        Assert.Equal(7, TextKeys.DaysOfWeek.Distinct().Count());
    }

    [Fact]
    public void Only_the_texts_joined_by_code_carry_outer_spaces_and_they_carry_exactly_one()
    {
        foreach (var row in Rows())
        {
            // A key that is not listed leaves the default pair, false and false, so its texts may
            // have no outer space at all.
            DeliberatelySpaced.TryGetValue(row[0], out var spaced);
            foreach (var text in row.Skip(1))
            {
                var leading = text.Length - text.TrimStart().Length;
                var trailing = text.Length - text.TrimEnd().Length;
                // The plain trim removes all white space, the other only the ordinary space. A
                // leading no-break space counts as one, yet the two trimmed results differ, so it
                // fails even where a space is allowed.
                Assert.True(leading == (spaced.Leading ? 1 : 0) && text.TrimStart() == text.TrimStart(' ')
                            && trailing == (spaced.Trailing ? 1 : 0) && text.TrimEnd() == text.TrimEnd(' '),
                    $"{row[0]}: '{text}'");
            }
        }
    }

    [Fact]
    public void Button_and_label_texts_stay_short_in_every_language()
    {
        foreach (var row in Rows().Skip(1).Where(r => !LongTexts.Contains(r[0])))
        {
            Assert.All(row.Skip(1), text => Assert.True(text.Length <= ShortTextLimit, $"{row[0]}: '{text}' ({text.Length})"));
        }
    }

    [Fact]
    public void Names_that_must_not_be_translated_are_the_same_in_every_language()
    {
        var rows = Rows().ToDictionary(r => r[0]);
        Assert.All(rows[TextKeys.AppTitle].Skip(1), t => Assert.Equal("Tallygrid", t));
        Assert.All(rows[TextKeys.AdBadge].Skip(1), t => Assert.Equal("AD", t));
    }

    [Fact]
    public void Through_the_lookup_every_key_answers_a_text_in_every_language_with_its_commas_restored()
    {
        using var runtime = World.Create(out var log);
        var values = new GamePersistedValues(runtime);
        var texts = new GameTexts(runtime, values.CurrentLanguageIndex);
        // Must come before any search: until the map is loaded, each key answers itself, which
        // would pass for a text.
        texts.SearchWord.LoadData();

        var german = Array.IndexOf(TextResource.LanguageNames, "Deutsch");
        for (var language = 0; language < TextResource.LanguageNames.Length; language++)
        {
            values.CurrentLanguageIndex.Save(language);
            // The header line is an entry like the others, so its answer proves that the saved
            // index picks the matching column.
            Assert.Equal(TextResource.LanguageNames[language], texts.SearchWord.Search(TextKeys.Header));
            foreach (var key in TextKeys.All)
            {
                var text = texts.SearchWord.Search(key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} in language {language}");
                Assert.DoesNotContain('*', text);
            }
        }

        values.CurrentLanguageIndex.Save(german);
        Assert.Equal("Erledigt", texts.SearchWord.Search(TextKeys.Completed));
        // A comma cannot stand inside a cell, so finding one here shows that the lookup turned the
        // star back.
        Assert.Contains(", die", texts.SearchWord.Search(TextKeys.InfoTutorial1));
        values.CurrentLanguageIndex.Save(0);
        Assert.Equal("Win {0} {1} games to unlock", texts.SearchWord.Search(TextKeys.UnlockText));

        // Every sentence that names a count and a mode carries both places, in every language.
        foreach (var key in new[] { TextKeys.UnlockText, TextKeys.UnlockProgress })
        {
            // These lists leave out the key, so position 0 is the first language. They are read
            // directly, without saving a language first.
            for (var language = 0; language < texts.SearchWord._dicWords[key].Count; language++)
            {
                var text = texts.SearchWord._dicWords[key][language]!;
                Assert.True(text.Contains("{0}") && text.Contains("{1}"), $"{key} in language {language}: {text}");
            }
        }
        // A missing key falls back to the key itself, which is neither blank nor starred, so the
        // messages are searched as well.
        Assert.DoesNotContain(log.Messages, m => m.Contains("Not Found") || m.Contains("Out Array Index"));
    }

    /// <summary>
    /// Accepts "info_2" but refuses capitals, a leading or trailing underscore, and two in a row.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]+(_[a-z0-9]+)*$")]
    private static partial Regex SnakeCase();
}
