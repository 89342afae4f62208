/*
 * Follows a board code through the running game: shown in play, typed or pasted on the home
 * screen, copied from the win popup and kept with a half-played game. Look turns a board into
 * text, so two boards can be compared by digits, solution cells and targets. Tests that play a
 * board note BoardsLaidOut, trigger the start, then let WaitForBoard see the count pass that
 * number. Refused codes must start nothing and leave the set of stored keys alone. A second class
 * covers modes that supply their own code.
 */
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Game.Tests.Play;
using Tallygrid.Grid;

namespace Tallygrid.Game.Tests.Codes;

public class BoardCodePlayTests
{
    /// <summary>What a player sees of a board: every digit, whether it is part of the sum, and the targets.</summary>
    private static string Look(SumNumberVariables board) =>
        string.Join("/", board.grid.Select(row => string.Concat(row.Select(c => c.number + (c.isCorrect ? "*" : ".")))))
        + " rows " + string.Join(",", board.rowSum) + " cols " + string.Join(",", board.colSum);

    /// <summary>
    /// Reads the board's data rather than the drawn labels, so it tells what was dealt and not how
    /// it is rendered.
    /// </summary>
    private static string OnScreen(PlayFixture f) => Look(f.Scene.Play.Board._board.sumNumberVariables);

    /// <summary>
    /// The home screen has to be on top, since its button is clicked; the popup gets 0.4 s to open.
    /// </summary>
    private static void OpenPlayCode(PlayFixture f)
    {
        f.Click(f.Scene.Home.PlayCodeButton.GameObject);
        f.Seconds(0.4f);
        Assert.Equal(PlayCodePopupBuilder.Id, f.TopPopup);
    }

    /// <summary>
    /// Characters go through the input event queue as key presses would, and the short wait lets
    /// the focused field take them.
    /// </summary>
    private static void Type(PlayFixture f, string text)
    {
        foreach (var c in text)
        {
            f.Input.Events.PushChar(c);
        }

        f.Seconds(0.05f);
    }

    [Fact]
    public void A_code_typed_on_the_home_screen_lays_out_the_board_it_came_from_in_the_mode_of_its_size()
    {
        using var f = new PlayFixture("Easy");
        var code = f.Scene.Play.Board.CurrentCode;
        Assert.NotNull(code);
        Assert.Equal(5, code.Value.Size);
        var first = OnScreen(f);
        Assert.Equal(code.Value.ToString(), f.Scene.Play.CodeText.Value);

        f.Scene.GoHome();
        // Another mode is played in between, so that Easy's board and difficulty index 1 at the
        // end must come from the code and are not left over.
        f.Scene.StartMode(f.Scene.Assets.Catalogue.Container[0]);
        // The fixture has already laid out one board, so this waits for the second.
        f.WaitForBoard(1);
        Assert.NotEqual(first, OnScreen(f));
        f.Scene.GoHome();
        f.Seconds(0.3f);

        OpenPlayCode(f);
        // Typed in lower case, the code appears in the field in its normal upper-case form.
        Type(f, code.Value.ToString().ToLowerInvariant());
        Assert.Equal(code.Value.ToString(), f.Scene.PlayCodePopup.Field.Value);
        // The count must be taken before Enter; read afterwards, it could already include the new
        // board and the wait would look for one more.
        var before = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(before);

        Assert.Equal(first, OnScreen(f));
        Assert.Equal(code, f.Scene.Play.Board.CurrentCode);
        Assert.Equal("Easy", f.Scene.Play.Board._difficultData.name);
        Assert.Equal(1, f.Scene.Assets.DifficultIndex.VariableCustom);
        Assert.Null(f.TopPopup);
        Assert.Same(f.Scene.Play.Screen, f.Scene.Screens.Top);
    }

    /// <summary>
    /// Each text is paired with the key of its message. An extra 7 makes a good code too long, the
    /// next text is one character short of twelve, and another holds an exclamation mark. The one
    /// ending in F has the right shape but fails its check. The last three are built by BoardCode
    /// itself, so only the version letter or the size, 3 or 11, is at fault.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "", TextKeys.CodeEmpty },
        { BoardCode.Of(6, 77).ToString() + "7", TextKeys.CodeMalformed },
        { "T6-17NM-FH1", TextKeys.CodeMalformed },
        { "T6-17NM-FH!E", TextKeys.CodeMalformed },
        { "T6-17NM-FH1F", TextKeys.CodeWrongCheck },
        { new BoardCode('W', 6, 77).ToString(), TextKeys.CodeUnknownVersion },
        { new BoardCode('T', 3, 77).ToString(), TextKeys.CodeUnsupportedSize },
        { new BoardCode('T', 11, 77).ToString(), TextKeys.CodeUnsupportedSize },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_code_says_why_in_the_current_language_and_starts_nothing(string typed, string messageKey)
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.5f);
        f.Scene.Assets.Values.CurrentLanguageIndex.Save(2);
        var expected = f.Scene.Assets.Texts.SearchWord.Search(messageKey);
        // Guards the expectation itself: if the lookup handed back the key, comparing the popup
        // with it would prove nothing about translation.
        Assert.NotEqual(messageKey, expected);
        // Only the key names are compared, not their values, so this shows that no entry was added
        // or removed.
        var storeBefore = f.Store is MemoryPreferenceStore m ? string.Join(";", m.Keys.Order()) : "";

        OpenPlayCode(f);
        Type(f, typed);
        f.Click(f.Scene.PlayCodePopup.Play.GameObject);
        f.Seconds(0.5f);

        Assert.Equal(expected, f.Scene.PlayCodePopup.Message.Value);
        Assert.Equal(0, f.BoardsLaidOut);
        Assert.Equal(PlayCodePopupBuilder.Id, f.TopPopup);
        Assert.Same(f.Scene.Home.Screen, f.Scene.Screens.Top);
        Assert.Equal(storeBefore, f.Store is MemoryPreferenceStore after ? string.Join(";", after.Keys.Order()) : "");

        // Typing again clears the complaint.
        Type(f, "x");
        Assert.Equal("", f.Scene.PlayCodePopup.Message.Value);
    }

    [Fact]
    public void The_win_popup_copies_the_code_and_a_paste_plays_that_board_again()
    {
        var clipboard = new MemoryClipboard();
        // The clipboard is registered before the game boots, so the copy button and the paste key
        // both work on this instance.
        using var f = new PlayFixture("Casual", beforeBoot: rt => rt.SetService<IClipboard>(clipboard));
        var won = OnScreen(f);
        var code = f.Scene.Play.Board.CurrentCode!.Value.ToString();
        f.Seconds(1.1f);
        // ToList fixes the set of cells before the first tap, so changes made by tapping cannot
        // disturb the loop.
        foreach (var cell in f.Cells.Where(c => c.GetCellData.isCorrect).ToList())
        {
            f.Tap(cell);
        }

        f.Seconds(1.5f);
        Assert.Equal(PopupBuilder.Win, f.TopPopup);
        Assert.Equal(code, f.Scene.PlayPopups.WinCode.Value);
        f.Click(f.Scene.PlayPopups.WinCopy.GameObject);
        Assert.Equal(code, clipboard.Text);

        f.Click(f.Scene.PlayPopups.WinHome.GameObject);
        f.Seconds(0.5f);
        // Text copied from a message brings blanks and a second line. The field must keep just the
        // code from it, apart from outer blanks, which the check trims.
        clipboard.Text = "  " + code + "\nsent from a chat";
        OpenPlayCode(f);
        f.Input.PressKey(Key.Paste);
        Assert.Equal(code, f.Scene.PlayCodePopup.Field.Value.Trim());
        var before = f.BoardsLaidOut;
        f.Input.PressKey(Key.Enter);
        f.WaitForBoard(before);

        Assert.Equal(won, OnScreen(f));
        // The code brings back the board as dealt, without the marks of the game that was won.
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));
    }

    [Fact]
    public void A_continued_game_shows_its_code_stored_beside_a_record_whose_text_is_unchanged()
    {
        // Both fixtures share this store, so creating the second acts as a restart of the game.
        var store = new MemoryPreferenceStore();
        string code;
        using (var f = new PlayFixture("Casual", store))
        {
            code = f.Scene.Play.Board.CurrentCode!.Value.ToString();
            f.Seconds(1.1f);
            f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
            // Leaving after one correct tap is what stores the game as resumable.
            f.Scene.GoHome();
            f.Seconds(0.3f);
        }

        // The code lives under the companion key; the main record must contain neither the code
        // nor a member called code.
        Assert.Equal(code, CellMarks.CodeOf(store.GetString(ResumeDataSO.CompanionKey("Casual")), 4)?.ToString());
        Assert.DoesNotContain(code, store.GetString("Casual"));
        Assert.DoesNotContain("code", store.GetString("Casual"));

        using (var f = new PlayFixture(mode: null, store))
        {
            f.Seconds(0.5f);
            Assert.True(f.Scene.Home.ContinueControl.ActiveSelf);
            f.Click(f.Scene.Home.ContinueButton.GameObject);
            // This fixture booted without a mode and has laid out no board yet, hence 0.
            f.WaitForBoard(0);
            Assert.Equal(code, f.Scene.Play.CodeText.Value);
            Assert.Equal(code, f.Scene.Play.Board.CurrentCode?.ToString());
        }

        // A record stored without a code (an older save) continues without one.
        var companion = store.GetString(ResumeDataSO.CompanionKey("Casual"));
        // The leading comma goes with the member, which keeps the remaining JSON well formed.
        // Replace does nothing when the text is not found, so the null check that follows also
        // proves the removal worked.
        store.SetString(ResumeDataSO.CompanionKey("Casual"), companion.Replace($",\"code\":\"{code}\"", ""));
        Assert.Null(CellMarks.CodeOf(store.GetString(ResumeDataSO.CompanionKey("Casual")), 4));
        using (var f = new PlayFixture(mode: null, store))
        {
            f.Seconds(0.5f);
            f.Click(f.Scene.Home.ContinueButton.GameObject);
            f.WaitForBoard(0);
            Assert.Equal("", f.Scene.Play.CodeText.Value);
            Assert.Null(f.Scene.Play.Board.CurrentCode);
        }
    }

    [Fact]
    public void A_code_of_a_size_no_mode_plays_starts_its_board_and_counts_nowhere()
    {
        using var f = new PlayFixture(mode: null);
        f.Seconds(0.5f);
        var code = BoardCode.Of(9, 4242);
        // Kept to show later that playing this board leaves the statistics text unchanged.
        var statistics = f.Store.GetString("_keyPrefabStatistics");
        f.Scene.PlayCode(code);
        f.WaitForBoard(0);

        // The expected board comes straight from the generator, so the game must deal exactly what
        // the code describes.
        Assert.Equal(Look(BoardGenerator.Generate(code)!), OnScreen(f));
        Assert.Equal(9, f.Grid.GetLength(0));
        Assert.Equal(code.ToString(), f.Scene.Play.CodeText.Value);
        // With no mode to name, the header shows the size in its single label.
        Assert.Equal("9 × 9", Assert.Single(f.Scene.Play.Header._arrDifficultText).Value);
        f.Seconds(1.1f);
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Scene.GoHome();
        f.Seconds(0.5f);
        Assert.Equal(statistics, f.Store.GetString("_keyPrefabStatistics"));
        // The same steps in Casual offer a game to continue; a board without a mode must not.
        Assert.False(f.Scene.Home.ContinueControl.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Command_line_messages_come_in_the_players_language(int language)
    {
        // A message equal to its key would mean a missing translation, and a line break would
        // spoil one-line output.
        foreach (var error in new[] { BoardCodeError.Empty, BoardCodeError.Malformed, BoardCodeError.WrongCheck, BoardCodeError.UnknownVersion, BoardCodeError.UnsupportedSize })
        {
            var message = BoardCodeTexts.Message(error, language);
            Assert.NotEqual(BoardCodeTexts.Key(error), message);
            Assert.DoesNotContain('\n', message);
        }

        // Without this, a lookup that ignored the language would still pass.
        Assert.NotEqual(BoardCodeTexts.Message(BoardCodeError.WrongCheck, 0), BoardCodeTexts.Message(BoardCodeError.WrongCheck, 1));
    }
}

/// <summary>
/// Covers a mode whose board comes from a code the game supplies, not one the player enters.
/// </summary>
public class SeededModeCodeTests
{
    [Fact]
    public void A_board_from_a_modes_own_seed_has_that_seeds_code_and_the_code_makes_it_again()
    {
        using var f = new PlayFixture(mode: null);
        // The hook must be set before StartMode asks for it. It answers for Normal alone and gives
        // null for other modes.
        f.Scene.Play.Board._codeForMode = mode => mode.name == "Normal" ? BoardCode.Of(6, 20261223u) : null;
        f.Seconds(0.5f);
        f.Scene.StartMode(f.Scene.Assets.Catalogue.Container[2]);
        f.WaitForBoard(0);

        // Built anew, so the comparison is by value and not by instance.
        var code = BoardCode.Of(6, 20261223u);
        Assert.Equal(code, f.Scene.Play.Board.CurrentCode);
        Assert.Equal(code.ToString(), f.Scene.Play.CodeText.Value);
        var board = f.Scene.Play.Board._board.sumNumberVariables;
        var again = BoardGenerator.Generate(code)!;
        Assert.Equal(again.rowSum, board.rowSum);
        Assert.Equal(again.colSum, board.colSum);
        // Each cell is reduced to its number and solution flag, so the comparison leaves out play
        // state such as filled marks.
        Assert.Equal(again.grid.SelectMany(r => r.Select(c => (c.number, c.isCorrect))), board.grid.SelectMany(r => r.Select(c => (c.number, c.isCorrect))));
    }
}
