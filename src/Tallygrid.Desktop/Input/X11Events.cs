using System.Runtime.InteropServices;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// Every left- and right-button press and release of the game's window, in order, however short.
/// raylib keeps only the button's state at each frame, so a press and a release that both arrive
/// within one frame (every scripted click, a quick tap of a touchpad) leave no trace there. This
/// reads the X input extension's raw button events on a connection of its own: they are sent to
/// every client that asks, in order, whatever window takes the button, so they report clicks on
/// every window of the screen. Which ones are the game's is told by the pointer's crossings of the
/// game's window, heard on the same connection and in the same order: a press counts only while
/// the pointer is in that window (not over another window lying on it, nor while another client
/// holds the pointer). Where the pointer was is asked of the server when the events are read. On
/// the same connection it hears when parts of the game's window must be drawn again (another
/// window moved off it, without a compositor keeping its picture): the game draws only when
/// something changed, so without this the uncovered part would stay blank until the next change.
/// Main thread only.
/// </summary>
internal sealed class X11Events : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int Expose = 12;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const long EnterWindowMask = 1L << 4;
    private const long LeaveWindowMask = 1L << 5;
    private const long ExposureMask = 1L << 15;
    private const int NotifyInferior = 2;
    private const int PropertyTypeCardinal = 6;
    private const int XIAllDevices = 0;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int RightButton = 3;

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDeviceId = 48;
    private const int RawSourceId = 52;
    private const int RawDetail = 56;
    private const int CrossingDetail = 84; // XCrossingEvent.detail
    private const int EventSize = 192; // sizeof(XEvent)

    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly IntPtr _event;
    private nuint _window;
    private bool _exposed;

    // Whether the pointer is in the game's window, as the crossings heard so far tell (null until
    // the window is found: then the caller's rectangle decides).
    private bool? _inWindow;
    private bool _disposed;

    private X11Events(IntPtr display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>
    /// A reader on the display of <c>DISPLAY</c>, or null where there is none to read (not Linux, no
    /// X display, no input extension 2.1, the libraries missing); the caller then keeps to raylib.
    /// </summary>
    public static X11Events? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64) ||
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display could not be opened";
                return null;
            }

            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                reason = "the X server has no input extension";
                return null;
            }

            // 2.1 and later deliver raw events whatever window has the button grabbed (the pressed window does).
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                reason = "the X input extension is older than 2.1";
                return null;
            }

            var root = XDefaultRootWindow(display);
            var reader = new X11Events(display, root, opcode);
            reader.Select();
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"the X libraries are missing ({e.Message})";
            return null;
        }
    }

    private void Select()
    {
        var mask = Marshal.AllocHGlobal(4);
        var eventMask = Marshal.AllocHGlobal(16);
        try
        {
            var bits = (1 << XIRawButtonPress) | (1 << XIRawButtonRelease);
            Marshal.WriteInt32(mask, bits);
            Marshal.WriteInt32(eventMask, 0, XIAllDevices);
            Marshal.WriteInt32(eventMask, 4, 4);
            Marshal.WriteIntPtr(eventMask, 8, mask);
            XISelectEvents(_display, _root, eventMask, 1);
            XFlush(_display);
        }
        finally
        {
            Marshal.FreeHGlobal(eventMask);
            Marshal.FreeHGlobal(mask);
        }
    }

    /// <summary>
    /// Starts following this process's window (the one carrying its _NET_WM_PID, at most a few
    /// levels under the root, where window managers put their frames): its exposures and the
    /// pointer's crossings of it. False when no such window is found; the game then redraws only on
    /// its own changes, and a press counts wherever the pointer lies inside the window's rectangle.
    /// The search looks at other clients' windows, any of which may be destroyed meanwhile (a window
    /// closing while the game starts): the error that brings (BadWindow) would end the process in
    /// Xlib's default handler, so errors are ignored while it runs. Xlib's handler is the process's:
    /// the one before (the window library may have set its own) is put back once the search's
    /// errors have all come in.
    /// </summary>
    public unsafe bool FollowWindow()
    {
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            return Follow();
        }
        finally
        {
            XSync(_display, false);
            XSetErrorHandler(previous);
        }
    }

    /// <summary>An X error handler that lets the failed request's caller see its failure and goes on.</summary>
    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private bool Follow()
    {
        var atom = XInternAtom(_display, "_NET_WM_PID", onlyIfExists: true);
        if (atom == 0)
        {
            return false;
        }

        var window = FindWindowOf(_root, atom, Environment.ProcessId, depth: 3);
        if (window == 0)
        {
            return false;
        }

        // Neither exposures nor crossings are exclusive: every client that selects them on a window
        // hears them (unlike button presses, which only one client may select on a window).
        XSelectInput(_display, window, (nint)(ExposureMask | EnterWindowMask | LeaveWindowMask));
        XSync(_display, false);
        _window = window;
        _inWindow = PointerIsIn(window);
        return true;
    }

    /// <summary>Whether the window the pointer is over, followed down from the root, is <paramref name="window"/>.</summary>
    private bool PointerIsIn(nuint window)
    {
        var at = _root;
        for (var depth = 0; depth < 6; depth++)
        {
            if (!XQueryPointer(_display, at, out _, out var child, out _, out _, out _, out _, out _) || child == 0)
            {
                return false;
            }

            if (child == window)
            {
                return true;
            }

            at = child;
        }

        return false;
    }

    /// <summary>Whether part of the window was exposed since the last call (events are read by <see cref="Read"/>).</summary>
    public bool TakeExposed()
    {
        var exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    private nuint FindWindowOf(nuint parent, nuint pidAtom, int pid, int depth)
    {
        if (XQueryTree(_display, parent, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(child, pidAtom) == pid)
                {
                    return child;
                }
            }

            if (depth > 1)
            {
                for (var i = 0; i < count; i++)
                {
                    var found = FindWindowOf((nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid, depth - 1);
                    if (found != 0)
                    {
                        return found;
                    }
                }
            }

            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
    }

    /// <summary>The window's _NET_WM_PID, or -1 when it has none.</summary>
    private long PidOf(nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, PropertyTypeCardinal, out _, out var format,
                out var items, out _, out var data) != 0 || data == IntPtr.Zero)
        {
            return -1;
        }

        try
        {
            // A 32-bit property is handed out as a C long per item.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>
    /// Appends the buttons' changes that came since the last read, in order: every release, and
    /// the presses made while the pointer was in the game's window. Returns the pointer's position
    /// on the screen now (root coordinates; asked of the server only when there were changes, else
    /// <paramref name="unchanged"/>).
    /// </summary>
    public System.Numerics.Vector2 Read(List<ButtonChange> changes, System.Numerics.Vector2 unchanged)
    {
        var before = changes.Count;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            switch (Marshal.ReadInt32(_event))
            {
                case Expose:
                    _exposed = true;
                    continue;
                case EnterNotify:
                    _inWindow = true;
                    continue;
                case LeaveNotify:
                    // Into a window of its own (none here) is still inside; a grab by another client
                    // comes as a leave too, and its presses are not the game's.
                    if (Marshal.ReadInt32(_event, CrossingDetail) != NotifyInferior)
                    {
                        _inWindow = false;
                    }

                    continue;
                case GenericEvent when Marshal.ReadInt32(_event, CookieExtension) == _opcode:
                    break;
                default:
                    continue;
            }

            var kind = Marshal.ReadInt32(_event, CookieEvType);
            if (kind != XIRawButtonPress && kind != XIRawButtonRelease)
            {
                continue;
            }

            if (!XGetEventData(_display, _event))
            {
                continue;
            }

            try
            {
                var raw = Marshal.ReadIntPtr(_event, CookieData);

                // A device's own events only: a physical button is also reported by its master device.
                if (raw != IntPtr.Zero && Marshal.ReadInt32(raw, RawDeviceId) == Marshal.ReadInt32(raw, RawSourceId))
                {
                    var detail = Marshal.ReadInt32(raw, RawDetail);
                    var pressed = kind == XIRawButtonPress;
                    if ((detail == LeftButton || detail == RightButton) && (!pressed || _inWindow != false))
                    {
                        changes.Add(new ButtonChange(detail == LeftButton ? PointerButton.Left : PointerButton.Right, pressed));
                    }
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }

        if (changes.Count == before)
        {
            return unchanged;
        }

        XQueryPointer(_display, _root, out _, out _, out var x, out var y, out _, out _, out _);
        return new System.Numerics.Vector2(x, y);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [DllImport(LibX11)]
    internal static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    internal static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    internal static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(IntPtr display, IntPtr ev);

    [DllImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibX11)]
    internal static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    internal static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint type, out nuint actualType, out int actualFormat, out nuint items,
        out nuint bytesAfter, out IntPtr data);

    [DllImport(LibX11)]
    private static extern int XSelectInput(IntPtr display, nuint window, nint mask);

    [DllImport(LibX11)]
    private static extern int XFree(IntPtr data);

    [DllImport(LibX11)]
    private static extern unsafe delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, IntPtr masks, int count);
}
