using System.Globalization;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Cell;
using Tallygrid.Grid;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Game.Play;

/// <summary>
/// Hints that teach: while <see cref="setting"/> is on, a hint keeps the cell that the grader's next step
/// forces, the line(s) forcing it light up for <see cref="Seconds"/> and <see cref="sentence"/> says why in
/// the player's language. Off, hints stay random. Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class HintExplainer : SceneComponent
{
    /// <summary>How long the lines stay lit and the sentence shown.</summary>
    public const float Seconds = 5f;

    public BoardGenerator? board;
    public IntSaveAndLoadSO? setting;
    public Text? sentence;
    public SceneObject? bubble;
    public Func<string, string> text = key => key;
    private readonly BoardGrader _grader = new();
    private readonly List<CellObj> _lit = new();
    private double _until = double.MinValue;

    /// <summary>The last explanation given (for tests and diagnostics).</summary>
    public string LastSentence { get; private set; } = "";

    /// <summary>The lines lit now, numbered rows first, then columns.</summary>
    public IReadOnlyList<int> LitLines => _litLines;

    private readonly List<int> _litLines = new();

    public bool IsOn => setting != null && setting.Variable != 0;

    /// <summary>
    /// The cell a hint should keep, explained: null when explaining is off or the grader finds no step
    /// (the hint then falls back to a random correct cell).
    /// </summary>
    public CellObj? PickCell()
    {
        if (!IsOn || board == null || !BoardGenerator.IsWellFormed(board._board.sumNumberVariables))
        {
            return null;
        }

        var state = board._board.sumNumberVariables;
        var grid = board.Grid;
        if (grid.GetLength(0) != state.size || !_grader.TryFindKeep(state, out var step))
        {
            return null;
        }

        var cell = grid[step.Row, step.Col];
        if (!cell.GetCellData.isCorrect || cell.GetCellData.isFill)
        {
            return null;
        }

        Clear();
        LastSentence = HintSentence.Of(step, state, text);
        _litLines.Add(step.Line);
        if (step.Technique != Technique.Line && step.FailedLine >= 0 && step.FailedLine != step.Line)
        {
            _litLines.Add(step.FailedLine);
        }

        foreach (var line in _litLines)
        {
            for (int k = 0; k < state.size; k++)
            {
                var lit = line < state.size ? grid[line, k] : grid[k, line - state.size];
                lit.CellHighlightVisible(true);
                _lit.Add(lit);
            }
        }

        if (sentence != null)
        {
            sentence.Value = LastSentence;
        }

        bubble?.SetActive(true);
        _until = Runtime.Time.Time + Seconds;
        RoutineUtility.Schedule(this, Seconds, ClearWhenDue);
        return cell;
    }

    // Scheduled Seconds after an explanation: clears it unless a newer one has pushed its end further.
    private void ClearWhenDue()
    {
        if (Runtime.Time.Time >= _until - 0.01)
        {
            Clear();
        }
    }

    protected override void OnDisable() => Clear();

    /// <summary>Unlights the lines and hides the sentence (also when a new board is laid out).</summary>
    public void Clear()
    {
        foreach (var cell in _lit)
        {
            cell.CellHighlightVisible(false);
        }

        _lit.Clear();
        _litLines.Clear();
        bubble?.SetActive(false);
    }
}

/// <summary>The one sentence that says why a grader step keeps its cell, in the language <c>text</c> reads keys in.</summary>
public static class HintSentence
{
    public static string Of(GraderStep step, SumNumberVariables board, Func<string, string> text)
    {
        var digit = Number(board.grid[step.Row][step.Col].number);
        switch (step.Technique)
        {
            case Technique.Line when step.Ways == 1:
                var parts = new List<string>();
                for (int k = 0; k < board.size; k++)
                {
                    if ((step.OnlyWay >> k & 1) != 0)
                    {
                        parts.Add(Number(DigitAlong(board, step.Line, k)));
                    }
                }

                return Format(text(TextKeys.HintOnlyWay), LineName(board, step.Line, text), Number(Target(board, step.Line)), string.Join(" + ", parts));
            case Technique.Line:
                return Format(text(TextKeys.HintEveryWay), LineName(board, step.Line, text), Number(Target(board, step.Line)), digit);
            case Technique.Crossing:
                return Format(text(TextKeys.HintCrossing), digit, LineName(board, step.Line, text), LineName(board, step.FailedLine, text), Number(Target(board, step.FailedLine)));
            default:
                return Format(text(TextKeys.HintContradiction), digit, LineName(board, step.Line, text), LineName(board, step.FailedLine, text), Number(Target(board, step.FailedLine)));
        }
    }

    /// <summary>"Row 3" or "Column 5" for line <paramref name="line"/> (rows first, then columns; shown from 1).</summary>
    public static string LineName(SumNumberVariables board, int line, Func<string, string> text) =>
        line < board.size
            ? Format(text(TextKeys.HintRow), Number(line + 1))
            : Format(text(TextKeys.HintColumn), Number(line - board.size + 1));

    private static int Target(SumNumberVariables board, int line) => line < board.size ? board.rowSum[line] : board.colSum[line - board.size];

    private static int DigitAlong(SumNumberVariables board, int line, int k) =>
        line < board.size ? board.grid[line][k].number : board.grid[k][line - board.size].number;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Format(string pattern, params string[] values)
    {
        var s = pattern;
        for (int i = 0; i < values.Length; i++)
        {
            s = s.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", values[i]);
        }

        return s;
    }
}
