using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallygrid.Benchmarks;

/// <summary>
/// An outside observer of a program's first picture: on a connection of its own to the X server
/// (the display of <c>DISPLAY</c>), it polls, about every millisecond, for a top-level window whose
/// <c>_NET_WM_PID</c> is the program's, and once that window is viewable, for the first picture of
/// it with more than one colour: an undrawn window shows one colour (black on the virtual display),
/// and so does one filled with its background before its first frame; a frame shows its content. The
/// time is read on the caller's clock, started before the program was spawned, so it counts from
/// the spawn as the program's own first-frame line does from its start.
/// </summary>
internal sealed unsafe class FirstPixelWatch : IDisposable
{
    private const int IsViewable = 2;
    private const int ZPixmap = 2;
    private const long AnyPropertyType = 0;

    private readonly Thread _thread;
    private readonly TaskCompletionSource<double> _seen = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _stop;

    private FirstPixelWatch(int pid, Stopwatch clock, TimeSpan timeout)
    {
        _thread = new Thread(() => Watch(pid, clock, timeout)) { IsBackground = true, Name = "first pixel watch" };
        _thread.Start();
    }

    /// <summary>The clock's milliseconds when the first drawn pixel was seen; NaN when none was seen in time (or no display could be opened).</summary>
    public Task<double> Seen => _seen.Task;

    /// <summary>Starts watching for the first drawn pixel of the windows of process <paramref name="pid"/>.</summary>
    public static FirstPixelWatch Start(int pid, Stopwatch clock, TimeSpan timeout) => new(pid, clock, timeout);

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }

    private void Watch(int pid, Stopwatch clock, TimeSpan timeout)
    {
        // A window can go between two calls: Xlib's default handler would end this process for the
        // error that then comes, so errors are ignored (the next round looks again).
        _ = XSetErrorHandler(&IgnoreError);
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            _seen.TrySetResult(double.NaN);
            return;
        }

        try
        {
            var root = XDefaultRootWindow(display);
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            var deadline = clock.Elapsed + timeout;
            while (!_stop && clock.Elapsed < deadline)
            {
                if (DrawnWindowOf(display, root, pidAtom, pid))
                {
                    _seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
                    return;
                }

                Thread.Sleep(1);
            }

            _seen.TrySetResult(double.NaN);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Whether a viewable top-level window of <paramref name="pid"/> shows a drawn picture (more than one colour).</summary>
    private static bool DrawnWindowOf(nint display, nint root, nint pidAtom, int pid)
    {
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
        {
            return false;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = children[i];
                if (PidOf(display, window, pidAtom) != pid)
                {
                    continue;
                }

                XWindowAttributes attributes;
                if (XGetWindowAttributes(display, window, &attributes) == 0 || attributes.MapState != IsViewable)
                {
                    continue;
                }

                if (attributes.Width <= 0 || attributes.Height <= 0)
                {
                    continue;
                }

                var image = XGetImage(display, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ~0UL, ZPixmap);
                if (image == null)
                {
                    continue;
                }

                try
                {
                    if (image->BitsPerPixel == 32 && !IsUniform(image))
                    {
                        return true;
                    }
                }
                finally
                {
                    _ = image->DestroyImage(image);
                }
            }

            return false;
        }
        finally
        {
            if (children != null)
            {
                _ = XFree(children);
            }
        }
    }

    /// <summary>Whether every pixel of the picture has one colour (an undrawn window, or one filled with its background).</summary>
    private static bool IsUniform(XImage* image)
    {
        var rows = (byte*)image->Data;
        var first = *(uint*)rows & 0xFFFFFF;
        for (var y = 0; y < image->Height; y++)
        {
            var row = (uint*)(rows + (long)y * image->BytesPerLine);
            for (var x = 0; x < image->Width; x++)
            {
                if ((row[x] & 0xFFFFFF) != first)
                {
                    return false;
                }
            }
        }

        return true;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    private static long PidOf(nint display, nint window, nint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, AnyPropertyType, out _, out var format, out var items, out _, out var data) != 0 || data == null)
        {
            return -1;
        }

        try
        {
            // A 32-bit property comes back as C longs.
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public int Depth;
        public nint Visual;
        public nint Root;
        public int Class;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public ulong BackingPlanes;
        public ulong BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled;
        public int MapState;
        public long AllEventMasks;
        public long YourEventMask;
        public long DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    /// <summary>The head of Xlib's XImage up to its function table: the call used here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public nint Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public ulong RedMask;
        public ulong GreenMask;
        public ulong BlueMask;
        public nint ObData;
        public nint CreateImage;
        public delegate* unmanaged<XImage*, int> DestroyImage;
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern nint XOpenDisplay(byte* name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern nint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowAttributes(nint display, nint window, XWindowAttributes* attributes);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, long type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);

    [DllImport(X11)]
    private static extern XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11)]
    private static extern int XFree(void* data);

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
