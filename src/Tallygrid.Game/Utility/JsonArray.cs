using System.Diagnostics.CodeAnalysis;
using Tallygrid.Engine.Json;

namespace Tallygrid.Utility;

/// <summary>
/// Arrays as JSON objects with the single member "private_ad" (the serializer writes records, not
/// bare arrays), and grids as an array of such row texts.
/// </summary>
public static class JsonArray
{
    [Serializable]
    public class Wrapper<T>
    {
        public T[] private_ad = [];
    }

    [Serializable]
    public class ListType<T>
    {
        public List<T> container = new();
    }

    /// <summary>The text of a <see cref="Wrapper{T}"/> holding <paramref name="array"/>: {"private_ad":[...]}.</summary>
    public static string ToJson<T>(T[] array) => JsonText.ToJson(new Wrapper<T> { private_ad = array });

    /// <summary>
    /// The "private_ad" array of <paramref name="json"/>, or null when the text cannot be read
    /// as such a wrapper (missing, not JSON, the wrong shape, a null element). A wrapper without
    /// the member gives an empty array.
    /// </summary>
    public static T[]? FromJson<T>(string? json) => TryFromJson<T>(json, out var array) ? array : null;

    /// <summary>Reads the "private_ad" array of <paramref name="json"/>; false when it cannot be read.</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T[]? array)
    {
        if (JsonText.TryFromJson<Wrapper<T>>(json, out var wrapper))
        {
            array = wrapper.private_ad;
            return true;
        }

        array = null;
        return false;
    }

    /// <summary>
    /// Reads the "private_ad" array of <paramref name="json"/> element by element: an element that
    /// cannot be read as a <typeparamref name="T"/> (a null, a value out of range) is null in
    /// <paramref name="items"/> while the others are read. False when the text itself is not such a
    /// wrapper (not JSON, not an object, a member that is not an array).
    /// </summary>
    public static bool TryFromJsonEach<T>(string? json, [NotNullWhen(true)] out T?[]? items) where T : class
    {
        items = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                return false;
            }

            if (!root.TryGetProperty(nameof(Wrapper<T>.private_ad), out var array))
            {
                items = [];
                return true;
            }

            if (array.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                return false;
            }

            var read = new T?[array.GetArrayLength()];
            var i = 0;
            foreach (var element in array.EnumerateArray())
            {
                read[i++] = JsonText.TryFromJson<T>(element.GetRawText(), out var item) ? item : null;
            }

            items = read;
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>One <see cref="ToJson{T}"/> text per first index (elements along the second index), wrapped again.</summary>
    public static string GridToJson<T>(T[,] grid)
    {
        var rows = new string[grid.GetLength(0)];
        var row = new T[grid.GetLength(1)];
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < row.Length; j++)
            {
                row[j] = grid[i, j];
            }

            rows[i] = ToJson(row);
        }

        return ToJson(rows);
    }
}
