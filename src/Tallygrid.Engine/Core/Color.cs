namespace Tallygrid.Engine;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>From 0..255 channel values.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "RRGGBB" or "RRGGBBAA", with or without a leading '#'; null when the text is not one.</summary>
    public static Color? FromHex(ReadOnlySpan<char> hex)
    {
        if (hex.Length > 0 && hex[0] == '#')
        {
            hex = hex[1..];
        }

        if (hex.Length != 6 && hex.Length != 8)
        {
            return null;
        }

        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            return null;
        }

        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return FromBytes((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>Eight uppercase hex digits, red green blue alpha; each channel x 255, rounded, clamped.</summary>
    public string ToHex()
    {
        static int C(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return $"{C(r):X2}{C(g):X2}{C(b):X2}{C(a):X2}";
    }
}
