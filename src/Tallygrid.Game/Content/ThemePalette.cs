using Tallygrid.Engine;

namespace Tallygrid.Content;

/// <summary>The game's two looks: the light paper one the screens are built in, and a dark one.</summary>
public enum ThemeKind
{
    Light = 0,
    Dark = 1,
}

/// <summary>
/// The dark look, as a translation of the light one: screens are built with the light
/// <see cref="Theme"/> colours and the renderer passes every colour through <see cref="Map"/> at
/// draw time, so every screen, popup, icon and particle (and every screen added later) follows a
/// switch at once, without being rebuilt. Each light colour has a dark counterpart, looked up by
/// its exact value (its opacity is kept); a colour may need another counterpart as a surface
/// (<see cref="Role.Surface"/>: panels, tiles, shadows) than as ink (<see cref="Role.Ink"/>: text,
/// icons), since white is both the tile and the text on accent buttons. A colour outside the
/// palette (a colour mid-tween, one of a newer screen) is turned by its lightness: a light surface
/// becomes dark, dark ink becomes light, the hue stays.
/// </summary>
public static class ThemePalette
{
    /// <summary>What a colour paints.</summary>
    public enum Role
    {
        /// <summary>Panels, tiles, shadows, lines, backdrops.</summary>
        Surface,

        /// <summary>Text, icons, particles.</summary>
        Ink,
    }

    private static readonly Dictionary<uint, Color> SurfaceColors = new();
    private static readonly Dictionary<uint, Color> InkColors = new();

    static ThemePalette()
    {
        Surface(Theme.Paper, 24, 26, 34);
        Surface(Theme.PaperDeep, 44, 47, 60);
        Surface(Theme.Shadow, 12, 13, 18);
        Surface(Theme.Tile, 38, 41, 54);
        // Ink as a surface is a dark chip with white writing (a hint bubble, a gift's day badge): in the
        // dark look it stays a chip a step lighter than the tiles, so its white text still reads.
        Surface(Theme.Ink, 84, 88, 110);
        Surface(Theme.InkSoft, 170, 173, 190);
        Surface(Theme.Accent, 28, 128, 117);
        Surface(Theme.AccentDark, 18, 92, 84);
        Surface(Theme.AccentSoft, 22, 72, 67);
        Surface(Theme.Error, 214, 96, 68);
        Surface(Theme.ErrorSoft, 86, 36, 30);
        Surface(Theme.ErrorText, 196, 66, 44);
        Surface(Theme.ErasedTile, 30, 32, 41);
        Surface(Theme.HeartEmpty, 70, 72, 86);
        Surface(Theme.Backdrop, 0, 0, 0);
        Surface(Theme.Warm, 236, 150, 84);
        Surface(Theme.Gold, 222, 184, 92);
        Surface(Theme.Knob, 226, 228, 236);

        Ink(Theme.Ink, 232, 233, 240);
        Ink(Theme.InkSoft, 170, 173, 190);
        Ink(Theme.Accent, 80, 200, 184);
        Ink(Theme.AccentDark, 120, 214, 200);
        Ink(Theme.AccentSoft, 215, 239, 236);
        Ink(Theme.Error, 255, 140, 115);
        Ink(Theme.ErrorText, 255, 150, 128);
        Ink(Theme.HeartEmpty, 96, 99, 116);
        Ink(Theme.Shadow, 70, 72, 86);
        Ink(Color.White, 255, 255, 255);
        Ink(Theme.Warm, 246, 170, 108);
        Ink(Theme.OnWarm, 74, 42, 14);
        Ink(Theme.Gold, 236, 202, 116);
        Ink(Theme.HeartFull, 240, 128, 98);
    }

    /// <summary>
    /// Pairs of text colour and the background it is written on, in the light look: each must read
    /// at a contrast of at least 4.5:1 in both looks.
    /// </summary>
    public static readonly (string Name, Color Text, Color Background)[] TextPairs =
    [
        ("ink on paper", Theme.Ink, Theme.Paper),
        ("ink on tile", Theme.Ink, Theme.Tile),
        ("ink on deep paper", Theme.Ink, Theme.PaperDeep),
        ("ink on kept tile", Theme.Ink, Theme.AccentSoft),
        ("hint count on warm badge", Theme.OnWarm, Theme.Warm),
        ("ribbon text on gold", Theme.OnWarm, Theme.Gold),
        ("soft ink on paper", Theme.InkSoft, Theme.Paper),
        ("soft ink on tile", Theme.InkSoft, Theme.Tile),
        ("soft ink on deep paper", Theme.InkSoft, Theme.PaperDeep),
        ("white on accent", Color.White, Theme.Accent),
        ("white on dark accent", Color.White, Theme.AccentDark),
        ("white on an ink chip", Color.White, Theme.Ink),
        ("kept digit on kept tile", Theme.AccentDark, Theme.AccentSoft),
        ("dark accent on tile", Theme.AccentDark, Theme.Tile),
        ("error digit on error tile", Theme.ErrorText, Theme.ErrorSoft),
        ("error message on tile", Theme.ErrorText, Theme.Tile),
        ("error message on paper", Theme.ErrorText, Theme.Paper),
        ("ad text on its card", Ads.StandIn.AdUi.Ink, Ads.StandIn.AdUi.Card),
        ("ad small print on its card", Ads.StandIn.AdUi.Muted, Ads.StandIn.AdUi.Card),
        ("ad text on its banner", Ads.StandIn.AdUi.Ink, Ads.StandIn.AdUi.SoftBlue),
        ("ad small print on its banner", Ads.StandIn.AdUi.Muted, Ads.StandIn.AdUi.SoftBlue),
    ];

    /// <summary>The colour <paramref name="light"/> takes in <paramref name="theme"/>, painting as <paramref name="role"/>.</summary>
    public static Color Map(Color light, Role role, ThemeKind theme) => theme == ThemeKind.Dark ? Dark(light, role) : light;

    /// <summary>The dark counterpart of a light colour; its opacity is kept.</summary>
    public static Color Dark(Color light, Role role)
    {
        var key = Rgb(light);
        if ((role == Role.Ink ? InkColors : SurfaceColors).TryGetValue(key, out var dark) ||
            (role == Role.Ink ? SurfaceColors : InkColors).TryGetValue(key, out dark))
        {
            return dark.WithAlpha(light.a);
        }

        return Turned(light, role);
    }

    /// <summary>The relative luminance of a colour (sRGB, as contrast ratios are measured).</summary>
    public static double Luminance(Color c)
    {
        static double Linear(float v)
        {
            var x = Math.Clamp((double)v, 0d, 1d);
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }

        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour outside the palette: light surfaces are made dark and dark ink light, by turning the lightness over.</summary>
    private static Color Turned(Color c, Role role)
    {
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        var lightness = (max + min) / 2f;
        var turn = role == Role.Surface ? lightness > 0.55f : lightness < 0.6f;
        if (!turn)
        {
            return c;
        }

        // Keep the hue and the spread of the channels around the lightness, at the turned lightness.
        var target = role == Role.Surface ? 0.08f + (1f - lightness) * 0.6f : 1f - lightness * 0.6f;
        var shift = target - lightness;
        return new Color(Math.Clamp(c.r + shift, 0f, 1f), Math.Clamp(c.g + shift, 0f, 1f), Math.Clamp(c.b + shift, 0f, 1f), c.a);
    }

    private static uint Rgb(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.r) << 16) | (B(c.g) << 8) | B(c.b);
    }

    private static void Surface(Color light, int r, int g, int b) => SurfaceColors[Rgb(light)] = Color.FromBytes(r, g, b);

    private static void Ink(Color light, int r, int g, int b) => InkColors[Rgb(light)] = Color.FromBytes(r, g, b);
}
