using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallygrid.Engine.Json;

/// <summary>
/// Writes a single in its shortest round-trip form with a plain exponent (<c>37.5</c>,
/// <c>3.4028235e38</c>, <c>1e-5</c>). Reads any JSON number, and the strings "NaN", "Infinity"
/// and "-Infinity" that stand for values JSON numbers cannot hold.
/// </summary>
internal sealed class ShortestSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return FloatText.ReadNamedLiteral(ref reader) is { } named ? (float)named : throw new JsonException("not a number");
        }

        // A number written out in full that lies beyond the float range does not fit the field.
        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException("number out of range");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(FloatText.NamedLiteral(value));
            return;
        }

        Span<char> chars = stackalloc char[32];
        value.TryFormat(chars, out var written, "R", CultureInfo.InvariantCulture);
        FloatText.WriteNumber(writer, chars[..written]);
    }
}

/// <summary>The double counterpart of <see cref="ShortestSingleConverter"/>.</summary>
internal sealed class ShortestDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return FloatText.ReadNamedLiteral(ref reader) ?? throw new JsonException("not a number");
        }

        var value = reader.GetDouble();
        return double.IsFinite(value) ? value : throw new JsonException("number out of range");
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value))
        {
            writer.WriteStringValue(FloatText.NamedLiteral(value));
            return;
        }

        Span<char> chars = stackalloc char[40];
        value.TryFormat(chars, out var written, "R", CultureInfo.InvariantCulture);
        FloatText.WriteNumber(writer, chars[..written]);
    }
}

internal static class FloatText
{
    public static string NamedLiteral(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    public static double? ReadNamedLiteral(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("NaN"u8))
        {
            return double.NaN;
        }

        if (reader.ValueTextEquals("Infinity"u8))
        {
            return double.PositiveInfinity;
        }

        if (reader.ValueTextEquals("-Infinity"u8))
        {
            return double.NegativeInfinity;
        }

        return null;
    }

    /// <summary>
    /// Writes .NET's round-trip text as a JSON number, turning its exponent ("E+38", "E-05")
    /// into the plain form ("e38", "e-5").
    /// </summary>
    public static void WriteNumber(Utf8JsonWriter writer, ReadOnlySpan<char> text)
    {
        Span<byte> utf8 = stackalloc byte[48];
        var length = 0;
        var i = 0;
        for (; i < text.Length && text[i] != 'E'; i++)
        {
            utf8[length++] = (byte)text[i];
        }

        if (i < text.Length)
        {
            utf8[length++] = (byte)'e';
            i++;
            if (text[i] == '-')
            {
                utf8[length++] = (byte)'-';
                i++;
            }
            else if (text[i] == '+')
            {
                i++;
            }

            while (i < text.Length - 1 && text[i] == '0')
            {
                i++;
            }

            for (; i < text.Length; i++)
            {
                utf8[length++] = (byte)text[i];
            }
        }

        writer.WriteRawValue(utf8[..length], skipInputValidation: true);
    }
}
