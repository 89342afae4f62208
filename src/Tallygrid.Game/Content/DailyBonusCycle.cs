using Tallygrid.Engine.UI;
using Tallygrid.Game.DailyBonus;

namespace Tallygrid.Content;

/// <summary>
/// The daily bonus cycle: seven days of hints, growing towards a chest on the last day. The
/// picture shows the size of the reward: one bulb, a pair, three, then the chest.
/// </summary>
public static class DailyBonusCycle
{
    /// <summary>Hints of each day, day 1 first.</summary>
    public static readonly int[] Amounts = [1, 1, 2, 2, 3, 3, 5];

    /// <summary>The picture of a reward of <paramref name="amount"/> hints.</summary>
    public static string IconOf(int amount) => amount switch
    {
        <= 1 => SpriteNames.Hint,
        2 => SpriteNames.HintPair,
        3 => SpriteNames.HintTrio,
        _ => SpriteNames.Chest,
    };

    public static List<DailyBonusData> Create()
    {
        var days = new List<DailyBonusData>(Amounts.Length);
        for (var i = 0; i < Amounts.Length; i++)
        {
            days.Add(new DailyBonusData
            {
                name = "Day" + (i + 1),
                dayIndex = i,
                icon = new Sprite(IconOf(Amounts[i])),
                amount = Amounts[i],
            });
        }

        return days;
    }
}
