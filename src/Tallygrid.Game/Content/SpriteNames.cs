namespace Tallygrid.Content;

/// <summary>
/// The names of the sprites the game draws, one constant per drawing, as <see cref="TextKeys"/> is
/// for texts. Builders name icons through these constants; the desktop renderer draws every name
/// in <see cref="All"/> (a test holds it to that), and a test over the composed scene fails on any
/// sprite name outside <see cref="All"/>, which would otherwise draw as a plain shape.
/// </summary>
public static class SpriteNames
{
    // Icons.
    public const string Note = "icon_note";
    public const string Eraser = "icon_eraser";
    public const string Hint = "icon_hint";
    public const string Heart = "icon_heart";
    public const string HeartEmpty = "icon_heart_empty";
    public const string Gift = "icon_gift";
    public const string Trophy = "icon_trophy";
    public const string Lock = "icon_lock";
    public const string ArrowLeft = "icon_arrow_left";
    public const string ArrowRight = "icon_arrow_right";
    public const string Back = "icon_back";
    public const string Replay = "icon_replay";
    public const string Settings = "icon_settings";
    public const string Stats = "icon_stats";
    public const string Calendar = "icon_calendar";
    public const string Explore = "icon_explore";
    public const string Tutorial = "icon_tutorial";
    public const string Sound = "icon_sound";
    public const string Music = "icon_music";
    public const string Vibration = "icon_vibration";
    public const string Check = "icon_check";
    public const string Close = "icon_close";
    public const string Play = "icon_play";
    public const string Star = "icon_star";
    public const string Ad = "icon_ad";
    public const string GiftOpen = "icon_gift_open";
    public const string Map = "icon_map";

    // What a confirmation is about: a question, a warning, a video to watch.
    public const string Question = "icon_question";
    public const string Warning = "icon_warning";
    public const string Video = "icon_video";

    // The twelve month trophies of the Daily Challenge, January first.
    public const string Trophy1 = "trophy_1";
    public const string Trophy2 = "trophy_2";
    public const string Trophy3 = "trophy_3";
    public const string Trophy4 = "trophy_4";
    public const string Trophy5 = "trophy_5";
    public const string Trophy6 = "trophy_6";
    public const string Trophy7 = "trophy_7";
    public const string Trophy8 = "trophy_8";
    public const string Trophy9 = "trophy_9";
    public const string Trophy10 = "trophy_10";
    public const string Trophy11 = "trophy_11";
    public const string Trophy12 = "trophy_12";

    /// <summary>The trophies of the months, January first.</summary>
    public static readonly string[] MonthTrophies =
    [
        Trophy1, Trophy2, Trophy3, Trophy4, Trophy5, Trophy6, Trophy7, Trophy8, Trophy9, Trophy10, Trophy11, Trophy12,
    ];

    // Daily bonus rewards (one hint is Hint) and statistics values.
    public const string HintPair = "icon_hint_pair";
    public const string HintTrio = "icon_hint_trio";
    public const string Chest = "icon_chest";
    public const string Clock = "icon_clock";
    public const string Flame = "icon_flame";

    /// <summary>The tutorial's pointing hand: its light silhouette and its dark outline, drawn one over the other.</summary>
    public const string Hand = "icon_hand";
    public const string HandOutline = "icon_hand_outline";

    // Shapes drawn by the renderer itself.
    public const string Code = "icon_code";
    public const string Theme = "icon_theme";
    public const string Strike = "icon_strike";
    public const string Circle = "circle";
    public const string Ring = "ring";

    /// <summary>Prefix of the language flags; the rest is the language code of the text resource.</summary>
    public const string FlagPrefix = "flag_";

    public const string FlagEn = "flag_en";
    public const string FlagFr = "flag_fr";
    public const string FlagDe = "flag_de";
    public const string FlagEs = "flag_es";
    public const string FlagPt = "flag_pt";
    public const string FlagIt = "flag_it";

    /// <summary>The flag of a language code of the text resource ("en", "fr", ...).</summary>
    public static string Flag(string languageCode) => FlagPrefix + languageCode;

    /// <summary>Every name above, in order: icons, shapes, flags.</summary>
    public static readonly IReadOnlyList<string> All = typeof(SpriteNames)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(FlagPrefix))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    private static readonly HashSet<string> Known = new(All, StringComparer.Ordinal);

    /// <summary>Whether <paramref name="name"/> is one of <see cref="All"/>.</summary>
    public static bool IsKnown(string name) => Known.Contains(name);
}
