using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine.Audio;

namespace Tallygrid.Desktop.Audio;

/// <summary>
/// The game's synthesized sounds kept in the data folder's cache, so that a later start reads
/// about a megabyte of samples instead of synthesizing them again (a tenth of a second of CPU).
/// The entry is named after the build of the game's code that made it (its module version), so a
/// changed recipe never comes from an old entry; a missing, short or foreign file is no error, the
/// sounds are synthesized and the entry written again (to a temporary file, then moved in place).
/// </summary>
internal static class SoundCache
{
    private const uint Magic = 0x53444754; // "TGDS"

    /// <summary>The entry of this build in <paramref name="folder"/>.</summary>
    public static string PathFor(string folder) =>
        Path.Combine(folder, $"sounds-{typeof(SoundLibrary).Assembly.ManifestModule.ModuleVersionId:N}.pcm");

    /// <summary>The sound library: from the cache when it holds this build's sounds, else synthesized and stored.</summary>
    public static SoundLibrary Load(string folder)
    {
        var path = PathFor(folder);
        if (TryRead(path) is { } cached)
        {
            return cached;
        }

        var library = SoundLibrary.Build();
        TryWrite(path, library);
        DeleteAllBut(folder, Path.GetFileName(path));
        return library;
    }

    /// <summary>
    /// The library stored at <paramref name="path"/>, or null when there is none that fits. The
    /// samples are read from the file straight into the clips' arrays: no copy of the whole entry
    /// (a megabyte) is left on the heap for the collector.
    /// </summary>
    internal static SoundLibrary? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var left = file.Length;
            var head = new byte[4];
            bool Int(out int value)
            {
                value = 0;
                if (left < 4 || file.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
                {
                    return false;
                }

                left -= 4;
                value = BinaryPrimitives.ReadInt32LittleEndian(head);
                return true;
            }

            if (!Int(out var magic) || (uint)magic != Magic || !Int(out var count) || count <= 0 || count > 64)
            {
                return null;
            }

            var clips = new List<AudioClip>(count);
            for (var i = 0; i < count; i++)
            {
                if (!Int(out var nameLength) || nameLength <= 0 || nameLength > 256 || nameLength + 12 > left)
                {
                    return null;
                }

                var nameBytes = new byte[nameLength];
                file.ReadExactly(nameBytes);
                left -= nameLength;
                var name = Encoding.UTF8.GetString(nameBytes);
                if (!Int(out var rate) || !Int(out var loop) || !Int(out var samples) || rate <= 0 || samples < 0 || (long)samples * 2 > left)
                {
                    return null;
                }

                var pcm = new short[samples];
                file.ReadExactly(MemoryMarshal.AsBytes(pcm.AsSpan()));
                left -= samples * 2L;
                if (!BitConverter.IsLittleEndian)
                {
                    BinaryPrimitives.ReverseEndianness(pcm, pcm);
                }

                clips.Add(new AudioClip(name, pcm, rate, loop != 0));
            }

            return left == 0 ? SoundLibrary.FromClips(clips) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static void TryWrite(string path, SoundLibrary library)
    {
        using var buffer = new MemoryStream();
        var head = new byte[4];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(head, v);
            buffer.Write(head);
        }

        Int((int)Magic);
        Int(library.Clips.Count);
        foreach (var clip in library.Clips)
        {
            var name = Encoding.UTF8.GetBytes(clip.Name);
            Int(name.Length);
            buffer.Write(name);
            Int(clip.SampleRate);
            Int(clip.Loop ? 1 : 0);
            Int(clip.SampleCount);
            var samples = clip.Samples.ToArray();
            if (!BitConverter.IsLittleEndian)
            {
                BinaryPrimitives.ReverseEndianness(samples, samples);
            }

            buffer.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
        }

        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, buffer.ToArray());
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

    private static void DeleteAllBut(string folder, string keep)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "sounds-*.pcm"))
            {
                if (!string.Equals(Path.GetFileName(path), keep, StringComparison.Ordinal))
                {
                    File.Delete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
