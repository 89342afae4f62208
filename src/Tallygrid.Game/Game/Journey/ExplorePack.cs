using Tallygrid.Game.Difficult;

namespace Tallygrid.Game.Journey;

/// <summary>
/// One pack of the journey: a list cell holding <see cref="nodesOnPack"/> levels. Packs are numbered
/// from the top of the list: <see cref="packId"/> 0 holds the last levels.
/// </summary>
[Serializable]
public sealed class ExplorePack
{
    /// <summary>The pack's position in the list, 0 at the top.</summary>
    public int packId;

    /// <summary>Every pack's levels plus one (61 for 20 packs of 3): a node's level is this minus its index.</summary>
    public int totalNoteItems;

    /// <summary>Not filled; the journey plays every level with its own mode record.</summary>
    public DifficultData difficultData = new();

    public int nodesOnPack = 3;
}
