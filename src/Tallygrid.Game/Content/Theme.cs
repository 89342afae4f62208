using Tallygrid.Engine;

namespace Tallygrid.Content;

/// <summary>The game's look: a light paper background, white rounded tiles, dark bold digits, a calm teal accent.</summary>
public static class Theme
{
    public static readonly Color Paper = Color.FromBytes(247, 244, 238);
    public static readonly Color PaperDeep = Color.FromBytes(236, 230, 218);
    public static readonly Color Shadow = Color.FromBytes(222, 214, 200);
    public static readonly Color Tile = Color.FromBytes(255, 255, 255);
    public static readonly Color Ink = Color.FromBytes(43, 45, 66);
    public static readonly Color InkSoft = Color.FromBytes(96, 98, 116);
    public static readonly Color Accent = Color.FromBytes(28, 128, 117);
    public static readonly Color AccentDark = Color.FromBytes(28, 110, 100);
    public static readonly Color AccentSoft = Color.FromBytes(215, 239, 236);
    public static readonly Color Error = Color.FromBytes(231, 111, 81);
    /// <summary>The error colour for text on white and paper (messages), dark enough to read.</summary>
    public static readonly Color ErrorText = Color.FromBytes(176, 58, 36);
    public static readonly Color ErrorSoft = Color.FromBytes(251, 227, 220);
    public static readonly Color Warm = Color.FromBytes(244, 162, 97);
    /// <summary>Text on the warm and gold badges (the hint count, the new-best ribbon): a dark brown that stays dark in both looks.</summary>
    public static readonly Color OnWarm = Color.FromBytes(74, 42, 14);
    public static readonly Color Gold = Color.FromBytes(233, 196, 106);
    public static readonly Color Backdrop = new(0.12f, 0.13f, 0.18f, 0.55f);
    public static readonly Color ErasedTile = Color.FromBytes(239, 234, 224);
    public static readonly Color ErasedDigit = Color.FromBytes(43, 45, 66, 48);
    public static readonly Color HeartFull = Color.FromBytes(231, 111, 81);
    public static readonly Color HeartEmpty = Color.FromBytes(214, 206, 192);

    /// <summary>A switch's knob: white on its track in the light look, and still light (not a dark surface) in the dark one.</summary>
    public static readonly Color Knob = Color.FromBytes(254, 254, 254);

    public const float TileRadius = 22f;
    public const float ButtonRadius = 60f;
    public const float CardRadius = 48f;
}
