namespace Tallygrid.Grid;

/// <summary>
/// How a cell was decided. The resume record keeps only whether a cell was decided; its companion
/// keeps this, so a continued board shows and behaves as it did: an erased incorrect cell comes
/// back erased, one kept by mistake comes back as that mistake, and neither can be tapped again.
/// </summary>
public enum CellMark : byte
{
    /// <summary>Not decided yet.</summary>
    Undecided,

    /// <summary>A correct cell kept (by the note tool or a hint).</summary>
    Kept,

    /// <summary>An incorrect cell erased (by the eraser or a completed line).</summary>
    Erased,

    /// <summary>An incorrect cell kept: a mistake.</summary>
    KeptByMistake,

    /// <summary>A correct cell erased: a mistake.</summary>
    ErasedByMistake,
}
