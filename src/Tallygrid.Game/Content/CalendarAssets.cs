using Kro_Calendar;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Utility;

namespace Tallygrid.Content;

/// <summary>
/// The daily challenge's data assets and settings: the day records (read from the store as they
/// load), month names, the first year with trophies, the trophy-room page count, the gift
/// thresholds, the twelve trophies and the daily mode record.
/// </summary>
public sealed class CalendarAssets
{
    /// <summary>The first year the calendar and the trophy room reach.</summary>
    public const int FirstYear = 2021;

    /// <summary>Hints in one gift.</summary>
    public const int GiftHints = 2;

    /// <summary>The statistics slot of daily games (<c>Daily_Challenge</c>).</summary>
    public const int StatisticsSlot = (int)DiffcultName.Daily_Challenge;

    public CalendarAssets(Runtime runtime, GameTexts texts)
    {
        DaysCompleted = runtime.LoadAsset(new DaysCompletedOnMonthSO { Name = "DaysCompletedOnMonth" });
        MonthNames = runtime.LoadAsset(new SearchMonthNameSO
        {
            Name = "SearchMonthName",
            _localizedSearchWordSO = texts.SearchWord,
            _arrMonthName = TextKeys.Months.ToArray(),
        });
        LimitedYear = runtime.LoadAsset(new IntVariableSO { Name = "LimitedYear", valueDefault = FirstYear, description = "first year with trophies" });
        TrophiesPageAmount = runtime.LoadAsset(new IntVariableSO { Name = "TrophiesPageAmount", valueDefault = 1, description = "trophy-room pages, one per year" });
        GiftThresholds = new IntContainerSO { Name = "DaysCompletedToObtainReward", description = "days completed for each gift; the last is the whole month" };
        GiftThresholds.defaultContainer.AddRange([7, 14, 21, 31]);
        runtime.LoadAsset(GiftThresholds);

        Trophies = new SpriteDataContainerSO { Name = "TrophiesImage", description = "the twelve trophies, January first" };
        for (var m = 1; m <= 12; m++)
        {
            Trophies.container.Add(new SpriteData(TextKeys.Months[m - 1], new Sprite(SpriteNames.MonthTrophies[m - 1])));
        }

        runtime.LoadAsset(Trophies);
    }

    public DaysCompletedOnMonthSO DaysCompleted { get; }

    public SearchMonthNameSO MonthNames { get; }

    public IntVariableSO LimitedYear { get; }

    public IntVariableSO TrophiesPageAmount { get; }

    public IntContainerSO GiftThresholds { get; }

    public SpriteDataContainerSO Trophies { get; }

    /// <summary>The daily mode: 6 x 6, three mistakes; renamed MM/DD/YYYY for every day played.</summary>
    public DifficultData DailyMode { get; } = new() { name = "Daily", totalMistake = 3, size = 6 };

    /// <summary>The twelve trophy colours, January first: each month its own.</summary>
    public static readonly Color[] TrophyColors =
    [
        Color.FromBytes(92, 158, 214),   // January: ice blue
        Color.FromBytes(214, 92, 140),   // February: rose
        Color.FromBytes(86, 170, 106),   // March: spring green
        Color.FromBytes(168, 120, 206),  // April: lilac
        Color.FromBytes(233, 178, 64),   // May: gold
        Color.FromBytes(42, 157, 143),   // June: teal
        Color.FromBytes(231, 111, 81),   // July: coral
        Color.FromBytes(244, 162, 97),   // August: apricot
        Color.FromBytes(176, 124, 72),   // September: bronze
        Color.FromBytes(204, 96, 52),    // October: pumpkin
        Color.FromBytes(122, 110, 160),  // November: slate violet
        Color.FromBytes(46, 124, 168),   // December: deep blue
    ];
}
