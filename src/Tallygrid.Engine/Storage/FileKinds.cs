using System.Runtime.InteropServices;

namespace Tallygrid.Engine.Storage;

/// <summary>What kind of thing stands at a path (a regular file, a directory, a FIFO...), found without waiting on it.</summary>
internal static class FileKinds
{
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        Other,
    }

    /// <summary>What is at <paramref name="path"/>; a FIFO is opened without blocking, so nothing waits on it.</summary>
    public static Kind Of(string path)
    {
        if (Directory.Exists(path))
        {
            return Kind.Directory;
        }

        if (!File.Exists(path))
        {
            return Kind.Missing;
        }

        if (OperatingSystem.IsWindows())
        {
            return Kind.Regular;
        }

        // Opened without blocking: a FIFO answers at once, and cannot seek; a socket cannot be opened.
        var nonBlocking = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0x800;
        var fd = Native.open(path, nonBlocking);
        if (fd < 0)
        {
            return Marshal.GetLastPInvokeError() == Native.ENXIO ? Kind.Other : Kind.Regular;
        }

        try
        {
            return Native.lseek(fd, 0, Native.SEEK_END) < 0 ? Kind.Other : Kind.Regular;
        }
        finally
        {
            Native.close(fd);
        }
    }

    /// <summary>
    /// Moves what stands at <paramref name="path"/> (a file, FIFO or directory) aside to a dated
    /// name that is not taken yet (<c>NAME.corrupt-20261222-235959</c>, then <c>-2</c>...); the
    /// name it got. Throws what the move throws.
    /// </summary>
    public static string MoveAside(string path, Kind kind, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; Path.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        if (kind == Kind.Directory)
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }

        return target;
    }

    /// <summary>Words for a kind that is in the way of a file: "a directory", or "not a regular file (...)".</summary>
    public static string Describe(Kind kind) =>
        kind == Kind.Directory ? "a directory" : "not a regular file (a FIFO, socket or device)";

    private static class Native
    {
        public const int ENXIO = 6;
        public const int SEEK_END = 2;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern long lseek(int fd, long offset, int whence);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
