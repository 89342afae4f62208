/*
 * Round-trips two on-disk caches, glyph atlases and synthesized sounds, then damages their entries
 * and expects the read to return null. Each class creates a temporary folder with a fresh GUID in
 * its constructor and deletes it in Dispose; xunit builds a new instance for every test case, so
 * no case sees another's files. The atlas tests build their input by hand in native memory with
 * MakeAtlas and must release it with Free. The sound tests let SoundCache.Load produce and store
 * the entry, then alter the file at the path PathFor gives.
 */
using Raylib_cs;
using Tallygrid.Desktop.Rendering;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The glyph atlas cache in the data folder: an atlas comes back as it was stored, and a file
/// that does not fit (cut short, of another size or glyph count, garbage) is no atlas at all, so
/// the start rasterises afresh instead of drawing from it. No window needed: only native memory.
/// </summary>
public sealed unsafe class FontCacheTests : IDisposable
{
    /// <summary>
    /// Must stay different from the 4 that the "other glyph count" case asks for, or that case
    /// would request a matching atlas.
    /// </summary>
    private const int Glyphs = 3;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"tallygrid-fontcache-{Guid.NewGuid():N}");

    public FontCacheTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A small atlas: 16 x 8 coverage with two mipmap levels, three glyphs.</summary>
    private static FontFace.Rasterized MakeAtlas()
    {
        // One byte per grayscale pixel: 128 for the 16 x 8 level plus 32 for the 8 x 4 one. The
        // round-trip test compares this same total of 160 bytes, so both change together.
        var bytes = 16 * 8 + 8 * 4;
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        for (var i = 0; i < bytes; i++)
        {
            // The cast keeps the low eight bits (i = 37 gives 259, stored as 3). As 7 and 256
            // share no factor, the 160 values all differ, and a shifted or swapped byte shows.
            data[i] = (byte)(i * 7);
        }

        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(Glyphs * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(Glyphs * sizeof(Rectangle)));
        for (var i = 0; i < Glyphs; i++)
        {
            // Every field differs from glyph to glyph: i = 2 gives 'C', 2, -2 and 12. The negative
            // offset, and the 6.5 height below, catch a lost sign or fraction.
            glyphs[i] = new GlyphInfo { Value = 'A' + i, OffsetX = i, OffsetY = -i, AdvanceX = 10 + i };
            recs[i] = new Rectangle(i * 5, 1, 4, 6.5f);
        }

        var image = new Image { Data = data, Width = 16, Height = 8, Mipmaps = 2, Format = PixelFormat.UncompressedGrayscale };
        // The caller now owns three separate native blocks, which the garbage collector does not
        // reclaim.
        return new FontFace.Rasterized(48, Glyphs, (nint)glyphs, (nint)recs, image);
    }

    /// <summary>
    /// Releases the pixels, glyphs and rectangles one by one, as MakeAtlas allocated them. It is
    /// used on atlases returned by TryRead as well, so those have to come from the same allocator.
    /// </summary>
    private static void Free(FontFace.Rasterized r)
    {
        Raylib.MemFree(r.Image.Data);
        Raylib.MemFree((void*)r.Glyphs);
        Raylib.MemFree((void*)r.Recs);
    }

    [Fact]
    public void A_stored_atlas_reads_back_the_same_and_other_inputs_name_other_entries()
    {
        var font = new byte[] { 1, 2, 3, 4 };
        // The path is the cache key: each NotEqual below changes just one of size, font bytes and
        // code points, and the final Equal shows that the same inputs name the same entry again.
        var path = FontCache.PathFor(_folder, font, 48, [65, 66, 67]);
        Assert.NotEqual(path, FontCache.PathFor(_folder, font, 96, [65, 66, 67]));
        Assert.NotEqual(path, FontCache.PathFor(_folder, [1, 2, 3, 5], 48, [65, 66, 67]));
        Assert.NotEqual(path, FontCache.PathFor(_folder, font, 48, [65, 66, 68]));
        Assert.Equal(path, FontCache.PathFor(_folder, font, 48, [65, 66, 67]));

        var stored = MakeAtlas();
        FontCache.TryWrite(path, stored);
        var read = FontCache.TryRead(path, 48, Glyphs);

        Assert.NotNull(read);
        var r = read.Value;
        Assert.Equal((16, 8, 2, PixelFormat.UncompressedGrayscale), (r.Image.Width, r.Image.Height, r.Image.Mipmaps, r.Image.Format));
        Assert.True(new ReadOnlySpan<byte>(stored.Image.Data, 160).SequenceEqual(new ReadOnlySpan<byte>(r.Image.Data, 160)));
        for (var i = 0; i < Glyphs; i++)
        {
            var (a, b) = (((GlyphInfo*)stored.Glyphs)[i], ((GlyphInfo*)r.Glyphs)[i]);
            Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
            Assert.Equal(((Rectangle*)stored.Recs)[i], ((Rectangle*)r.Recs)[i]);
        }

        // No temporary file may remain beside the entry once TryWrite has returned.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Free(stored);
        Free(r);
    }

    /// <summary>
    /// Each name needs its case in the switch below; one without a case would leave a valid file
    /// and a matching request, and the test would fail.
    /// </summary>
    public static TheoryData<string> Misfits => new() { "cut short", "other size", "other glyph count", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_file_that_does_not_fit_is_no_atlas(string misfit)
    {
        var path = Path.Combine(_folder, "glyphs-48-test.atlas");
        var stored = MakeAtlas();
        FontCache.TryWrite(path, stored);
        Free(stored);
        // Starting from a valid entry, each case spoils one thing. For "other size" and "other
        // glyph count" the file stays intact and only the request differs.
        var bytes = File.ReadAllBytes(path);
        int size = 48, glyphs = Glyphs;
        switch (misfit)
        {
            case "cut short":
                File.WriteAllBytes(path, bytes[..^1]);
                break;
            case "other size":
                size = 96;
                break;
            case "other glyph count":
                glyphs = 4;
                break;
            case "garbage":
                // The fixed seed gives the same garbage on every run, and the length stays that of
                // a valid entry, so length alone cannot reject it.
                new Random(5).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
        }

        Assert.Null(FontCache.TryRead(path, size, glyphs));
        Assert.Null(FontCache.TryRead(Path.Combine(_folder, "missing.atlas"), 48, Glyphs));
    }

    [Fact]
    public void Entries_of_other_fonts_or_versions_are_deleted_and_the_current_ones_kept()
    {
        // One atlas outside the keep set, one inside it, and one file that is no atlas and must
        // survive. A single byte is enough content, as the names decide.
        foreach (var name in new[] { "glyphs-24-old.atlas", "glyphs-48-keep.atlas", "startup.jitprofile" })
        {
            File.WriteAllBytes(Path.Combine(_folder, name), [1]);
        }

        FontCache.DeleteAllBut(_folder, new HashSet<string> { "glyphs-48-keep.atlas" });

        // Sorted because GetFiles promises no order.
        Assert.Equal(["glyphs-48-keep.atlas", "startup.jitprofile"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }
}

/// <summary>The synthesized sounds kept in the cache: they come back sample for sample, and a damaged entry is none.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"tallygrid-soundcache-{Guid.NewGuid():N}");

    public SoundCacheTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_sounds_come_back_from_the_cache_as_made_and_a_damaged_entry_is_made_again()
    {
        // A leftover entry under another name: Load has to remove it while storing its own, so a
        // single file remains.
        File.WriteAllBytes(Path.Combine(_folder, "sounds-old.pcm"), [1, 2, 3]);
        var made = Audio.SoundCache.Load(_folder);
        var path = Audio.SoundCache.PathFor(_folder);
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder).Select(Path.GetFileName));

        var read = Audio.SoundCache.TryRead(path);
        Assert.NotNull(read);
        // This also proves equal clip counts, which the next check relies on, since Zip stops
        // silently at the shorter list.
        Assert.Equal(made.Clips.Select(c => (c.Name, c.SampleRate, c.Loop, c.SampleCount)),
            read.Clips.Select(c => (c.Name, c.SampleRate, c.Loop, c.SampleCount)));
        Assert.All(made.Clips.Zip(read.Clips), p => Assert.True(p.First.Samples.SequenceEqual(p.Second.Samples), p.First.Name));

        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^2]);
        Assert.Null(Audio.SoundCache.TryRead(path));
        // The slice above was a copy, so the array still holds the whole entry: here the length is
        // right and only the first byte is wrong.
        bytes[0] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        Assert.Null(Audio.SoundCache.TryRead(path));
        // Load must get past the damaged file and replace it, which the read after it confirms.
        Assert.Equal(made.Clips.Count, Audio.SoundCache.Load(_folder).Clips.Count);
        Assert.NotNull(Audio.SoundCache.TryRead(path));
    }

    /// <summary>Ways an entry is cut short or grown: each is no entry (never a crash, never clips of the wrong length).</summary>
    public static TheoryData<string> Damages => new() { "empty", "inside the header", "inside a name", "inside the samples", "one byte more" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_entry_cut_short_or_grown_is_none(string damage)
    {
        // Called only to put a valid entry on disk; the clips are not needed.
        Audio.SoundCache.Load(_folder);
        var path = Audio.SoundCache.PathFor(_folder);
        var bytes = File.ReadAllBytes(path);
        // The cuts at 6 and 14 bytes depend on the entry's layout and must move with it. A new
        // name in Damages needs its own arm, or it falls into the last one, which appends a byte.
        File.WriteAllBytes(path, damage switch
        {
            "empty" => [],
            "inside the header" => bytes[..6],
            "inside a name" => bytes[..14],
            "inside the samples" => bytes[..(bytes.Length / 2)],
            _ => [.. bytes, 0],
        });

        Assert.Null(Audio.SoundCache.TryRead(path));
    }
}
