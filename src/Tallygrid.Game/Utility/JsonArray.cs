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
