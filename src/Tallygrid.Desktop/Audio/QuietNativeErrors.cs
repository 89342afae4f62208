using System.Runtime.InteropServices;

namespace Tallygrid.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard error pointed at the null device. The sound
/// library on a machine without a sound card writes dozens of lines of its own while it looks for
/// one; the game says it once in its log instead. Only on Unix-like systems (elsewhere the call
/// simply runs); our own managed writes to standard error are flushed before and after.
/// </summary>
internal static class QuietNativeErrors
{
    private const int StandardError = 2;

    public static void Run(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            call();
            return;
        }

        Console.Error.Flush();
        int saved = -1, sink = -1;
        try
        {
            saved = dup(StandardError);
            sink = open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || sink < 0 || dup2(sink, StandardError) < 0)
            {
                Restore(ref saved, ref sink);
                call();
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return;
        }

        try
        {
            call();
        }
        finally
        {
            Restore(ref saved, ref sink);
        }
    }

    private static void Restore(ref int saved, ref int sink)
    {
        if (saved >= 0)
        {
            dup2(saved, StandardError);
            close(saved);
            saved = -1;
        }

        if (sink >= 0)
        {
            close(sink);
            sink = -1;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
}
