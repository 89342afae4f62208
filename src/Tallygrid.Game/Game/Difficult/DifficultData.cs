namespace Tallygrid.Game.Difficult;

/// <summary>
/// One game mode, passed around by reference: the mode to start, its mistake limit and board
/// side; its name is also the key of the mode's resume record. A new record has an empty name,
/// zero counts and is not a replay.
/// </summary>
[Serializable]
public class DifficultData
{
    /// <summary>Shown on screen, and the preference-store key of the mode's resume record.</summary>
    public string name = "";

    /// <summary>Mistakes allowed in a game of this mode; at least 1 in every catalogue entry.</summary>
    public int totalMistake;

    /// <summary>The board's side length.</summary>
    public int size;

    /// <summary>True while the current game replays the board just played.</summary>
    public bool isReplay;
}

/// <summary>The system's modes.</summary>
public enum DiffcultName
{
    Casual = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
    Expert = 4,
    Explore = 5,
    Daily_Challenge = 6,
}
