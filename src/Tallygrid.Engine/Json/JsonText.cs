using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tallygrid.Engine.Json;

/// <summary>
/// JSON text of plain records: classes (or structs) whose data lives in public instance fields.
/// <list type="bullet">
/// <item>Output is compact (no white space) with the members in declaration order, base class
/// fields first, each named exactly as declared.</item>
/// <item>Only public, writable instance fields take part. Properties, read-only fields,
/// <see cref="NonSerializedAttribute"/> fields and fields holding a collection of collections
/// (<c>List&lt;List&lt;T&gt;&gt;</c>, <c>T[][]</c>, <c>T[,]</c>) are neither written nor read.</item>
/// <item>Integers in decimal (read from any JSON number holding a whole value: <c>5.0</c> is 5), booleans as <c>true</c>/<c>false</c>, floating-point numbers in
/// their shortest round-trip form (<c>37.5</c>, <c>0</c>, <c>3.4028235e38</c>); a value that is
/// not finite is written as the string "NaN", "Infinity" or "-Infinity" and read back as such.</item>
/// <item>Reading ignores unknown members; a member that is missing, or is <c>null</c> for a
/// reference-typed field, keeps the value the type's parameterless constructor gave it.</item>
/// <item>A read that fails (not JSON, the wrong shape, a <c>null</c> top-level value, a <c>null</c>
/// element in an array or list) is reported as <c>false</c>; nothing is thrown to the caller.</item>
/// </list>
/// </summary>
public static class JsonText
{
    // The reader refuses text nested deeper than its default limit of 64, so a parsed graph is never deeper.
    private const int MaxWalkDepth = 64;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The compact JSON text of <paramref name="value"/> as its declared type <typeparamref name="T"/>.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Parses <paramref name="text"/> as a <typeparamref name="T"/>. Returns false, with
    /// <paramref name="value"/> set to the type's default, when the text is null, empty, not JSON,
    /// the JSON <c>null</c>, or not of the shape of <typeparamref name="T"/>.
    /// </summary>
    public static bool TryFromJson<T>(string? text, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            var parsed = JsonSerializer.Deserialize<T>(text, Options);
            if (parsed is null || ContainsNullElement(parsed, Options.GetTypeInfo(typeof(T)), 0))
            {
                return false;
            }

            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException
                                      or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // Stored text is outside input: any way it fails to fit T means "nothing usable stored".
            return false;
        }
    }

    /// <summary>The parsed value of <paramref name="text"/>, or <paramref name="fallback"/> when it cannot be parsed.</summary>
    public static T FromJsonOrDefault<T>(string? text, T fallback) =>
        TryFromJson<T>(text, out var value) ? value : fallback;

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(ApplyFieldContract);

        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            WriteIndented = false,
            // The text goes to storage, not into a web page: write quotes as \" and keep
            // non-ASCII letters readable instead of \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        };
        options.Converters.Add(new IntegralNumberConverter());
        options.Converters.Add(new ShortestSingleConverter());
        options.Converters.Add(new ShortestDoubleConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Restricts an object contract to public writable fields, in declaration order.</summary>
    private static void ApplyFieldContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var kept = new List<(JsonPropertyInfo Property, int Depth, int Token)>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field
                || !field.IsPublic || field.IsStatic || field.IsInitOnly
                || field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
                || IsCollectionOfCollections(field.FieldType))
            {
                continue;
            }

            kept.Add((property, HierarchyDepth(field.DeclaringType), field.MetadataToken));
        }

        kept.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));

        info.Properties.Clear();
        for (var i = 0; i < kept.Count; i++)
        {
            var property = kept[i].Property;
            property.Order = i;
            KeepDefaultOnNull(property);
            info.Properties.Add(property);
        }
    }

    /// <summary>A JSON null read into a reference-typed field leaves the field's initial value.</summary>
    private static void KeepDefaultOnNull(JsonPropertyInfo property)
    {
        if (property.PropertyType.IsValueType || property.Set is not { } set)
        {
            return;
        }

        property.Set = (target, value) =>
        {
            if (value is not null)
            {
                set(target, value);
            }
        };
    }

    private static int HierarchyDepth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }

    private static bool IsCollectionOfCollections(Type type)
    {
        if (type.IsArray && type.GetArrayRank() > 1)
        {
            return true;
        }

        var element = ElementType(type);
        return element is not null && ElementType(element) is not null;
    }

    /// <summary>The element type of an array or generic sequence other than string; null otherwise.</summary>
    private static Type? ElementType(Type type)
    {
        if (type == typeof(string))
        {
            return null;
        }

        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (!typeof(IEnumerable).IsAssignableFrom(type))
        {
            return null;
        }

        var enumerable = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IEnumerable<>)
            ? type
            : type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        return enumerable?.GetGenericArguments()[0] ?? typeof(object);
    }

    /// <summary>
    /// True when a parsed graph holds a null element in an array or list: such text does not
    /// have the shape of the record, and handing it on would fail later, far from the cause.
    /// </summary>
    private static bool ContainsNullElement(object value, JsonTypeInfo info, int depth)
    {
        if (depth > MaxWalkDepth)
        {
            return false;
        }

        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var property in info.Properties)
                {
                    if (property.Get is { } get && get(value) is { } member
                        && ContainsNullElement(member, Options.GetTypeInfo(property.PropertyType), depth + 1))
                    {
                        return true;
                    }
                }

                return false;

            case JsonTypeInfoKind.Enumerable when info.ElementType is { } elementType:
                var elementInfo = Options.GetTypeInfo(elementType);
                var nullAllowed = Nullable.GetUnderlyingType(elementType) is not null;
                foreach (var element in (IEnumerable)value)
                {
                    if (element is null)
                    {
                        if (!nullAllowed)
                        {
                            return true;
                        }

                        continue;
                    }

                    if (ContainsNullElement(element, elementInfo, depth + 1))
                    {
                        return true;
                    }
                }

                return false;

            default:
                return false;
        }
    }
}
