using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>Named colours for coloured diagnostics. Two names do not match their values (see remarks on each).</summary>
public static class ColorLogger
{
    public static Color Green00e673 => RGBToHSV(0, 230, 115);

    public static Color Rede60000 => RGBToHSV(230, 0, 0);

    /// <summary>0, 115, 180 (hex 0073B4), whatever the name says.</summary>
    public static Color Cyan0073e6 => RGBToHSV(0, 115, 180);

    public static Color Rede63900 => RGBToHSV(230, 57, 0);

    public static Color MagentaD152E6 => RGBToHSV(209, 82, 230);

    public static Color YellowF0DA69 => RGBToHSV(240, 218, 105);

    public static Color Rede67300 => RGBToHSV(230, 115, 0);

    public static Color Orangee6ac00 => RGBToHSV(230, 172, 0);

    /// <summary>230, 230, 0 (hex E6E600), whatever the name says.</summary>
    public static Color Yellowe6ac00 => RGBToHSV(230, 230, 0);

    public static Color Yellowace600 => RGBToHSV(172, 230, 0);

    public static Color Green00e6ac => RGBToHSV(0, 230, 172);

    /// <summary>
    /// The opaque colour of 0..255 channel values (each divided by 255). Despite the name no hue
    /// conversion takes place.
    /// </summary>
    public static Color RGBToHSV(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
