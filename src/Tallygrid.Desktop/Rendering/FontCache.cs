using System.Buffers.Binary;
using Raylib_cs;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// Rasterised glyph atlases kept on disk, so that a later start reads each atlas (its picture with
/// the mipmaps, glyph metrics and rectangles) instead of rasterising it again. An entry is named by
/// a hash of everything that makes the atlas (the font file's bytes, the pixel size, the code points
/// and this format's version), so a changed font or text set simply makes a new entry. A missing,
/// short or foreign file is no error: the atlas is rasterised and the entry written again. Entries
/// are written to a temporary file and moved into place, so a killed process leaves no half entry.
/// Safe on any thread (no GL).
/// </summary>
internal static unsafe class FontCache
{
    private const uint Magic = 0x41464754; // "TGFA"
    private const int Version = 3;
    private const int HeaderInts = 9;

    /// <summary>The entry's path for one atlas of a font in <paramref name="folder"/>.</summary>
    /// <remarks>
    /// The name is two 64-bit FNV-1a hashes (of different offsets) of the inputs: a cache key, not
    /// a guard against forgery (a file that fits in size but not in content would only draw wrong
    /// glyphs of the player's own data folder), and a cryptographic hash would load the system's
    /// crypto library, megabytes of memory, for it.
    /// </remarks>
    public static string PathFor(string folder, byte[] font, int size, int[] codepoints)
    {
        var a = new Fnv(0xcbf29ce484222325);
        var b = new Fnv(0x84222325cbf29ce4);
        Span<byte> head = stackalloc byte[4];
        foreach (var value in (ReadOnlySpan<int>)[Version, size, font.Length, codepoints.Length])
        {
            BinaryPrimitives.WriteInt32LittleEndian(head, value);
            a.Add(head);
            b.Add(head);
        }

        a.Add(font);
        b.Add(font);
        foreach (var c in codepoints)
        {
            BinaryPrimitives.WriteInt32LittleEndian(head, c);
            a.Add(head);
            b.Add(head);
        }

        return Path.Combine(folder, $"glyphs-{size}-{a.Value:x16}{b.Value:x16}.atlas");
    }

    /// <summary>64-bit FNV-1a over bytes.</summary>
    private struct Fnv(ulong offset)
    {
        private const ulong Prime = 0x100000001b3;

        public ulong Value { get; private set; } = offset;

        public void Add(ReadOnlySpan<byte> bytes)
        {
            var h = Value;
            foreach (var x in bytes)
            {
                h = (h ^ x) * Prime;
            }

            Value = h;
        }
    }

    /// <summary>
    /// The atlas stored at <paramref name="path"/>, or null when there is none that fits. The
    /// picture is read straight into native memory (no managed copy of its megabytes is left for
    /// the collector).
    /// </summary>
    public static FontFace.Rasterized? TryRead(string path, int size, int glyphCount)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var glyphBytes = glyphCount * 32;
            var head = new byte[HeaderInts * 4 + glyphBytes];
            if (file.Length <= head.Length || file.Read(head) != head.Length)
            {
                return null;
            }

            int Int(int i) => BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(i * 4));
            var width = Int(5);
            var height = Int(6);
            var dataLength = Int(8);
            if ((uint)Int(0) != Magic || Int(1) != Version || Int(2) != size || Int(3) != glyphCount ||
                width <= 0 || height <= 0 || dataLength <= 0 || file.Length != head.Length + (long)dataLength)
            {
                return null;
            }

            var data = Raylib.MemAlloc((uint)dataLength);
            try
            {
                file.ReadExactly(new Span<byte>(data, dataLength));
            }
            catch
            {
                Raylib.MemFree(data);
                throw;
            }

            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(glyphCount * sizeof(GlyphInfo)));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(glyphCount * sizeof(Rectangle)));
            var span = head.AsSpan(HeaderInts * 4);
            for (var i = 0; i < glyphCount; i++, span = span[32..])
            {
                glyphs[i] = new GlyphInfo
                {
                    Value = BinaryPrimitives.ReadInt32LittleEndian(span),
                    OffsetX = BinaryPrimitives.ReadInt32LittleEndian(span[4..]),
                    OffsetY = BinaryPrimitives.ReadInt32LittleEndian(span[8..]),
                    AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(span[12..]),
                };
                recs[i] = new Rectangle(
                    BinaryPrimitives.ReadSingleLittleEndian(span[16..]),
                    BinaryPrimitives.ReadSingleLittleEndian(span[20..]),
                    BinaryPrimitives.ReadSingleLittleEndian(span[24..]),
                    BinaryPrimitives.ReadSingleLittleEndian(span[28..]));
            }

            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = Int(7), Format = (PixelFormat)Int(4) };
            return new FontFace.Rasterized(size, glyphCount, (nint)glyphs, (nint)recs, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Deletes the atlas entries in <paramref name="folder"/> whose names are not in <paramref name="keep"/>; what cannot be deleted stays.</summary>
    public static void DeleteAllBut(string folder, IReadOnlySet<string> keep)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "glyphs-*.atlas"))
            {
                if (!keep.Contains(Path.GetFileName(path)))
                {
                    File.Delete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Stores an atlas at <paramref name="path"/>; quietly does nothing when the folder cannot be written.</summary>
    public static void TryWrite(string path, FontFace.Rasterized atlas)
    {
        var image = atlas.Image;
        var dataLength = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        for (int level = 1, w = image.Width, h = image.Height; level < image.Mipmaps; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            dataLength += Raylib.GetPixelDataSize(w, h, image.Format);
        }

        var bytes = new byte[HeaderInts * 4 + atlas.GlyphCount * 32];
        var span = bytes.AsSpan();
        int[] header = [(int)Magic, Version, atlas.Size, atlas.GlyphCount, (int)image.Format, image.Width, image.Height, image.Mipmaps, dataLength];
        for (var i = 0; i < header.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[(i * 4)..], header[i]);
        }

        var glyphs = (GlyphInfo*)atlas.Glyphs;
        var recs = (Rectangle*)atlas.Recs;
        var at = HeaderInts * 4;
        for (var i = 0; i < atlas.GlyphCount; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], glyphs[i].Value);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], glyphs[i].OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 8)..], glyphs[i].OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 12)..], glyphs[i].AdvanceX);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 16)..], recs[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 20)..], recs[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 24)..], recs[i].Width);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 28)..], recs[i].Height);
            at += 32;
        }

        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(bytes);
                file.Write(new ReadOnlySpan<byte>(image.Data, dataLength));
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
