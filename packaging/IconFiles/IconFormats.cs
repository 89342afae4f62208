/*
 * Builds PNG, Windows and macOS icon files in memory and returns them as byte arrays. Png is the
 * common base: Ico uses it for sizes from 256 up and Bitmap for smaller ones, while Icns wraps
 * only PNGs. Ico and Icns ask their draw function for each size, so nothing is scaled here. PNG
 * and macOS fields are big-endian, Windows fields little-endian. A pixel array must hold at least
 * size * size * 4 bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tallygrid.Packaging;

/// <summary>The icon file formats of the packages, written from RGBA pixels (top row first).</summary>
internal static class IconFormats
{
    /// <summary>A PNG of 8-bit RGBA pixels.</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The compressor must be closed before packed is read, because closing writes the final
        // data and checksum; leaveOpen keeps packed usable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < size; y++)
            {
                // Each row carries its own filter byte, so size 256 feeds 256 * 1025 bytes to the
                // compressor.
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba, y * size * 4, size * 4);
            }
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// A Windows icon: the small sizes as 32-bit bitmaps (every Windows reads them), 256 as a PNG
    /// (how that size is stored since Windows Vista).
    /// </summary>
    public static byte[] Ico(Func<int, byte[]> draw, IReadOnlyList<int> sizes)
    {
        // The images come first because the directory ahead of them in the file needs their
        // lengths.
        var images = sizes.Select(size => size >= 256 ? Png(draw(size), size) : Bitmap(draw(size), size)).ToArray();
        using var file = new MemoryStream();
        var head = new byte[6 + 16 * sizes.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)sizes.Count);
        // Offsets count from the start of the file. With seven sizes the head takes 6 + 16 * 7 =
        // 118 bytes; a first image of size 16 takes 40 + 1024 + 64 = 1128, so the second starts at
        // 1246.
        var offset = head.Length;
        for (var i = 0; i < sizes.Count; i++)
        {
            var entry = head.AsSpan(6 + 16 * i);
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }

        file.Write(head);
        foreach (var image in images)
        {
            file.Write(image);
        }

        return file.ToArray();
    }

    /// <summary>A macOS icon: PNG images under the types of their sizes (the @2x ones included).</summary>
    public static byte[] Icns(Func<int, byte[]> draw)
    {
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        // Sizes repeat under different types, so each PNG is kept by size: eleven entries need
        // seven drawings.
        var pngs = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        foreach (var (type, size) in entries)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                png = pngs[size] = Png(draw(size), size);
            }

            var head = new byte[8];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            // The length counts this 8-byte head as well as the PNG.
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), png.Length + 8);
            body.Write(head);
            body.Write(png);
        }

        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>An icon's bitmap: its header, BGRA rows from the bottom, and the (empty) transparency mask that follows them.</summary>
    private static byte[] Bitmap(byte[] rgba, int size)
    {
        // A mask row has one bit per pixel, padded to a multiple of 4 bytes: size 48 gives 79 / 32
        // = 2, so 8 bytes.
        var maskRow = (size + 31) / 32 * 4;
        var image = new byte[40 + size * size * 4 + maskRow * size];
        BinaryPrimitives.WriteInt32LittleEndian(image, 40);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(4), size);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(8), size * 2); // the colours and the mask
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(14), 32);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(20), size * size * 4);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var from = (y * size + x) * 4;
                // Rows are flipped: at size 16 the top row, y = 0, starts at byte 40 + 15 * 64 =
                // 1000.
                var to = 40 + ((size - 1 - y) * size + x) * 4;
                image[to] = rgba[from + 2];
                image[to + 1] = rgba[from + 1];
                image[to + 2] = rgba[from];
                image[to + 3] = rgba[from + 3];
            }
        }

        return image;
    }

    /// <summary>
    /// The length field counts only the data, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        file.Write(crc);
    }

    /// <summary>
    /// Standard CRC-32, computed bit by bit from the lowest bit. One running value passes through
    /// both parts, so the result equals that of their concatenation; empty data, as in IEND, leaves
    /// the checksum of the type alone.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type.ToArray(), data.ToArray() })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
