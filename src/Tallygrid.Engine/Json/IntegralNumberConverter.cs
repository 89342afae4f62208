using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallygrid.Engine.Json;

/// <summary>
/// Reads an int from any JSON number that holds a whole value in range (<c>5</c>, <c>5.0</c>,
/// <c>5e0</c>, <c>50e-1</c>): other writers of the same text may spell integers so. A number with
/// a fraction, or beyond the int range, does not fit. Writes plain decimal digits.
/// </summary>
internal sealed class IntegralNumberConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("not a number");
        }

        if (reader.TryGetInt32(out var value))
        {
            return value;
        }

        if (reader.TryGetDecimal(out var exact) && decimal.Truncate(exact) == exact && exact is >= int.MinValue and <= int.MaxValue)
        {
            return (int)exact;
        }

        throw new JsonException("not a whole number in range");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
