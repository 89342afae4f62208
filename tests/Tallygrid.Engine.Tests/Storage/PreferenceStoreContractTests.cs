/*
 * Holds the memory store and the SQLite store to the same promises by running the same cases on
 * both. A case writes inside one Use call and reads inside a later one. The memory store is one
 * instance kept for the length of the test, while SQLite gets a new store over the same folder at
 * each call. Cross pairs values with the two store names to make theory rows, and xUnit builds a
 * fresh instance of the class for each row, so no row sees another's keys.
 */
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>
/// What every preference store promises. Each case runs on the memory store and on the SQLite
/// store; the SQLite store is reopened before reading, so values are read back from the file.
/// </summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Created by the first memory call to Use and kept for the later ones; a new instance per call
    /// would lose what the earlier step wrote.
    /// </summary>
    private MemoryPreferenceStore? _memory;

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    public static TheoryData<string, int> Ints => Cross(0, 1, -1, 42, int.MinValue, int.MaxValue);

    /// <summary>
    /// 0.1f has no exact binary form, and -0f and NaN are values that ordinary equality handles
    /// badly, so a detour through text or a careless conversion shows up here.
    /// </summary>
    public static TheoryData<string, float> Floats =>
        Cross(0f, -0f, 1.5f, 37.5f, -2.75f, float.Epsilon, float.MaxValue, float.MinValue,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.1f);

    /// <summary>
    /// The empty string must not be taken for an absent key, the NUL must not cut the text short,
    /// the emoji needs a surrogate pair, and the quote would break SQL built by joining strings.
    /// </summary>
    public static TheoryData<string, string> Strings => Cross(
        "",
        "Easy",
        "06/15/2024",
        "{\"private_ad\":[\"{\\\"private_ad\\\":[]}\"]}",
        "Grüße, 日本語, ✓ 😀",
        "line one\nline two\ttab",
        "nul \0 inside",
        "'; DROP TABLE prefs; --");

    [Theory]
    [MemberData(nameof(Ints))]
    public void An_int_reads_back_as_set(string kind, int value)
    {
        Use(kind, store => store.SetInt("k", value));
        // The default 12345 is not among the tested values, so a lost write cannot pass as a
        // successful read.
        Use(kind, store => Assert.Equal(value, store.GetInt("k", 12345)));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_reads_back_bit_for_bit(string kind, float value)
    {
        Use(kind, store => store.SetFloat("k", value));
        // Bits are compared because 0f == -0f is true, though their bits are 0 and int.MinValue.
        Use(kind, store => Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("k", 12345f))));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void A_string_reads_back_as_set(string kind, string value)
    {
        Use(kind, store => store.SetString("k", value));
        Use(kind, store => Assert.Equal(value, store.GetString("k", "fallback")));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_absent_key_answers_the_default_given_or_the_kinds_zero(string kind)
    {
        Use(kind, store =>
        {
            Assert.False(store.HasKey("missing"));
            Assert.Equal(7, store.GetInt("missing", 7));
            Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
            Assert.Equal("none", store.GetString("missing", "none"));
            Assert.Equal(0, store.GetInt("missing"));
            Assert.Equal(0f, store.GetFloat("missing"));
            Assert.Equal("", store.GetString("missing"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_read_as_another_kind_answers_the_default_and_a_new_kind_replaces_the_old(string kind)
    {
        Use(kind, store =>
        {
            store.SetInt("number", 5);
            store.SetFloat("fraction", 0.5f);
            store.SetString("text", "12");
        });

        Use(kind, store =>
        {
            // Nothing is converted between kinds: the int 5 is not widened to 5f, and the text
            // "12" is not parsed to 12.
            Assert.Equal(-1f, store.GetFloat("number", -1f));
            Assert.Equal("d", store.GetString("number", "d"));
            Assert.Equal(-1, store.GetInt("fraction", -1));
            Assert.Equal(-1, store.GetInt("text", -1));
            // Reading a key as the wrong kind must leave its stored value as it was.
            Assert.Equal(5, store.GetInt("number"));

            store.SetString("number", "five");
        });

        Use(kind, store =>
        {
            Assert.True(store.HasKey("number"));
            Assert.Equal(-1, store.GetInt("number", -1));
            Assert.Equal("five", store.GetString("number"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_exact_and_case_sensitive(string kind)
    {
        Use(kind, store =>
        {
            store.SetInt("Easy", 1);
            store.SetInt("easy", 2);
            // The trailing space makes this a third key, so trimming would overwrite the value 1
            // and case folding would merge it with 2.
            store.SetInt("Easy ", 3);
        });

        Use(kind, store =>
        {
            Assert.Equal(1, store.GetInt("Easy"));
            Assert.Equal(2, store.GetInt("easy"));
            Assert.Equal(3, store.GetInt("Easy "));
            Assert.False(store.HasKey("EASY"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_deleted_key_is_gone_and_deleting_an_absent_key_does_nothing(string kind)
    {
        Use(kind, store =>
        {
            store.SetString("Easy", "{}");
            store.SetInt("kept", 3);
            Assert.True(store.HasKey("Easy"));
            store.DeleteKey("Easy");
            store.DeleteKey("never-set");
            Assert.False(store.HasKey("Easy"));
        });

        Use(kind, store =>
        {
            Assert.False(store.HasKey("Easy"));
            Assert.Equal("gone", store.GetString("Easy", "gone"));
            Assert.Equal(3, store.GetInt("kept"));
            // The key held a string before; after the delete it can be set again, even as another
            // kind.
            store.SetInt("Easy", 9);
            Assert.Equal(9, store.GetInt("Easy"));
        });

        Assert.Empty(_log.Entries);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Rows come store by store: Cross(0, 1) gives (memory, 0), (memory, 1), (sqlite, 0), (sqlite,
    /// 1).
    /// </summary>
    private static TheoryData<string, T> Cross<T>(params T[] values)
    {
        var data = new TheoryData<string, T>();
        foreach (var store in new[] { "memory", "sqlite" })
        {
            foreach (var value in values)
            {
                data.Add(store, value);
            }
        }

        return data;
    }

    /// <summary>Opens the store of the given kind, runs <paramref name="action"/> and closes it again.</summary>
    private void Use(string kind, Action<IPreferenceStore> action)
    {
        if (kind == "memory")
        {
            action(_memory ??= new MemoryPreferenceStore());
            return;
        }

        // Disposal at the end of the method closes the store even when an assertion throws, and
        // the next call depends on the writes having reached the file by then.
        using var store = new SqlitePreferenceStore(_folder.Path, _log);
        action(store);
    }
}
