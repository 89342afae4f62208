using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Cell;

/// <summary>The looks a cell can show.</summary>
public enum CellLookState
{
    /// <summary>Undecided.</summary>
    Fresh,

    /// <summary>Kept: tinted tile with a ring.</summary>
    Kept,

    /// <summary>Erased: faded.</summary>
    Erased,

    /// <summary>A correct cell erased by mistake, revealed as kept in the error colour.</summary>
    MistakeErased,

    /// <summary>An incorrect cell kept by mistake, marked in the error colour.</summary>
    MistakeKept,
}

/// <summary>
/// The visible states of a cell: undecided, kept (tinted tile with a ring), erased (faded), and the
/// two mistakes (a correct cell erased, an incorrect cell kept), with a pop when a state changes.
/// The cell's wired callbacks call these.
/// <para>
/// Every state has its own shape as well as its colours, so that it reads without colour (colour
/// blindness, a greyscale picture): a ring says the cell belongs to the sum, a strike that it was
/// erased, a cross badge that the decision was a mistake. Kept: ring. Erased: strike. Correct cell
/// erased by mistake: ring and cross badge. Incorrect cell kept by mistake: cross badge alone.
/// </para>
/// </summary>
public sealed class CellLook : SceneComponent
{
    public Image? tile;
    public Text? digit;
    public Image? ring;
    public Image? mark;

    /// <summary>The disc behind <see cref="mark"/> (shown with it).</summary>
    public Image? markBadge;

    /// <summary>The stroke across an erased cell's digit.</summary>
    public Image? strike;
    public Color tileColor = Color.White;
    public Color digitColor = Color.Black;
    public Color keptTile = Color.White;
    public Color keptDigit = Color.Black;
    public Color keptRing = Color.Black;
    public Color erasedTile = Color.White;
    public Color erasedDigit = Color.Black;
    public Color errorTile = Color.White;
    public Color errorDigit = Color.Black;
    public Color errorRing = Color.Black;

    /// <summary>Which look is shown, for tests and the keyboard cursor.</summary>
    public CellLookState State { get; private set; } = CellLookState.Fresh;

    public void ShowFresh()
    {
        LookMotion.Rest(Transform);
        Apply(CellLookState.Fresh, tileColor, digitColor, null, false, false);
    }

    public void ShowKept() => Pop(CellLookState.Kept, keptTile, keptDigit, keptRing, false);

    public void ShowErased() => Pop(CellLookState.Erased, erasedTile, erasedDigit, null, false, struck: true);

    /// <summary>A correct cell erased by mistake: it is revealed as kept, in the error colour.</summary>
    public void ShowMistakeErased() => Pop(CellLookState.MistakeErased, errorTile, errorDigit, errorRing, true);

    /// <summary>An incorrect cell kept by mistake: marked in the error colour until its line sweeps it away.</summary>
    public void ShowMistakeKept() => Pop(CellLookState.MistakeKept, errorTile, errorDigit, null, true);

    /// <summary>A short bounce as a completed line sweeps over the cell.</summary>
    public void Pulse()
    {
        var t = Transform;
        t.DOKill();
        t.DOScale(1.08f, 0.08f).SetUpdate(true).OnComplete(() => t.DOScale(1f, 0.12f).SetUpdate(true));
    }

    private void Pop(CellLookState state, Color tileC, Color digitC, Color? ringC, bool showMark, bool struck = false)
    {
        Apply(state, tileC, digitC, ringC, showMark, struck);
        LookMotion.Pop(Transform, 0.9f, 0.18f);
    }

    private void Apply(CellLookState state, Color tileC, Color digitC, Color? ringC, bool showMark, bool struck)
    {
        if (strike != null)
        {
            strike.Enabled = struck;
        }

        if (markBadge != null)
        {
            markBadge.Enabled = showMark;
        }

        State = state;
        if (tile != null)
        {
            tile.Color = tileC;
        }

        if (digit != null)
        {
            digit.Color = digitC;
        }

        if (ring != null)
        {
            ring.Enabled = ringC.HasValue;
            if (ringC.HasValue)
            {
                ring.Color = ringC.Value;
            }
        }

        if (mark != null)
        {
            mark.Enabled = showMark;
        }
    }
}
