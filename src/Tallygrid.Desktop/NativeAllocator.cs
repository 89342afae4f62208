using System.Runtime.InteropServices;

namespace Tallygrid.Desktop;

/// <summary>
/// Settings of the C library's allocator, which raylib, the GL driver and SQLite allocate from.
/// By default glibc gives every thread that allocates its own arena and, once a large block has
/// been freed, keeps later large blocks in the heap, where freed space stays resident. The start
/// allocates large pictures on several worker threads (glyph atlases) and frees them after their
/// upload, so both defaults leave megabytes resident for nothing.
/// </summary>
internal static partial class NativeAllocator
{
    private const int ArenaMax = -8;     // M_ARENA_MAX
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Two arenas at most, and every block of 256 KB or more mapped on its own (so freeing it gives it back). Linux with glibc only; elsewhere nothing.</summary>
    public static void UseCompactAllocator()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(ArenaMax, 2);
            _ = Mallopt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its own allocator, nothing to set.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
