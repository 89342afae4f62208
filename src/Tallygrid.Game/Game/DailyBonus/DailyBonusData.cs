using Tallygrid.Engine.UI;

namespace Tallygrid.Game.DailyBonus;

/// <summary>One day of the daily bonus cycle: its place in the cycle, its picture and the hints it grants.</summary>
[Serializable]
public sealed class DailyBonusData
{
    /// <summary>Label of the entry; not shown.</summary>
    public string name = "";

    /// <summary>0-based position in the cycle; the tile shows it + 1.</summary>
    public int dayIndex;

    /// <summary>Picture of the reward.</summary>
    public Sprite? icon;

    /// <summary>Hints granted.</summary>
    public int amount;
}
