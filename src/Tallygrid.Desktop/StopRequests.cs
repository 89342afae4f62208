using System.Runtime.InteropServices;

namespace Tallygrid.Desktop;

/// <summary>
/// The requests from outside to end the run, each taken like closing the window (the game saves,
/// the store writes what it holds and closes, the folder is let go): SIGTERM, SIGINT (Ctrl+C) and
/// SIGHUP (the terminal closed) everywhere; on Windows also the console's close, log-off and
/// shutdown, and the end of the session (log-off, shutdown, restart) as the windowed program hears
/// it. Windows ends the process as soon as such a handler returns, so there the handler holds it
/// until the run says <see cref="Closed"/> (a bounded wait).
/// </summary>
internal sealed class StopRequests : IDisposable
{
    /// <summary>How long a Windows handler holds the process for the run to save and close (Windows itself allows about 5 s before it warns).</summary>
    private static readonly TimeSpan SaveAllowance = TimeSpan.FromSeconds(4.5);

    private static StopRequests? _listening;

    private readonly List<PosixSignalRegistration> _signals = new();
    private readonly ManualResetEventSlim _closed = new();
    private readonly ManualResetEvent _signalled = new(false);
    private Thread? _sessionWindow;
    private int _requested;

    private StopRequests()
    {
    }

    /// <summary>Whether a stop was asked for.</summary>
    public bool Requested => Volatile.Read(ref _requested) != 0;

    /// <summary>Set once a stop is asked for: a wait for the next frame ends on it at once.</summary>
    public WaitHandle Signalled => _signalled;

    /// <summary>Starts listening for every stop request of this platform.</summary>
    public static StopRequests Listen()
    {
        var stops = new StopRequests();
        _listening = stops;
        stops._signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, stops.OnSignal));
        if (OperatingSystem.IsWindows())
        {
            stops.ListenOnWindows();
        }
        else
        {
            stops._signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, stops.OnSignal));
            stops._signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, stops.OnSignal));
        }

        return stops;
    }

    /// <summary>The run has saved and closed the store: a handler that holds the process lets it end.</summary>
    public void Closed() => _closed.Set();

    public void Dispose()
    {
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        _signals.Clear();
        _closed.Set();
        if (ReferenceEquals(_listening, this))
        {
            _listening = null;
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Request();
    }

    private void Request()
    {
        Volatile.Write(ref _requested, 1);
        _signalled.Set();
    }

    /// <summary>Asks for the stop and holds the calling (system's) thread until the run has closed, or the allowance is over.</summary>
    private void RequestAndWait()
    {
        Request();
        _closed.Wait(SaveAllowance);
    }

    private unsafe void ListenOnWindows() => SetConsoleCtrlHandler(&OnConsoleEvent, 1);

    /// <summary>
    /// Windows: listens for the end of the session too, once the game's window is open (a window
    /// made on another thread while the game's opens can stall both). The end of the session
    /// reaches a windowed program only as window messages, sent to every top-level window: a hidden
    /// window of our own, on a thread of its own, hears them while the game's thread stays in its
    /// frame loop.
    /// </summary>
    public void WindowOpened()
    {
        if (!OperatingSystem.IsWindows() || _sessionWindow != null)
        {
            return;
        }

        _sessionWindow = new Thread(SessionWindowLoop) { IsBackground = true, Name = "session end" };
        _sessionWindow.Start();
    }

    private const uint CtrlCloseEvent = 2;
    private const uint CtrlLogoffEvent = 5;
    private const uint CtrlShutdownEvent = 6;
    private const uint WmQueryEndSession = 0x0011;
    private const uint WmEndSession = 0x0016;

    [UnmanagedCallersOnly]
    private static int OnConsoleEvent(uint type)
    {
        if (type is CtrlCloseEvent or CtrlLogoffEvent or CtrlShutdownEvent && _listening is { } stops)
        {
            stops.RequestAndWait();
            return 1;
        }

        return 0; // Ctrl+C and Ctrl+Break go on to the runtime's handler (SIGINT)
    }

    [UnmanagedCallersOnly]
    private static nint OnSessionMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (message == WmQueryEndSession)
        {
            return 1; // nothing to ask the player: the game saves on its own
        }

        if (message == WmEndSession)
        {
            if (wParam != 0 && _listening is { } stops)
            {
                stops.RequestAndWait();
            }

            return 0;
        }

        return DefWindowProcW(window, message, wParam, lParam);
    }

    private static unsafe void SessionWindowLoop()
    {
        fixed (char* name = "TallygridSessionEnd")
        {
            var windowClass = new WindowClass
            {
                Size = (uint)sizeof(WindowClass),
                Procedure = (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&OnSessionMessage,
                Instance = GetModuleHandleW(null),
                ClassName = name,
            };
            if (RegisterClassExW(&windowClass) == 0)
            {
                return;
            }

            var window = CreateWindowExW(0, name, name, 0, 0, 0, 0, 0, 0, 0, windowClass.Instance, 0);
            if (window == 0)
            {
                return;
            }

            var message = stackalloc byte[64]; // a MSG, read only by the calls below
            while (GetMessageW(message, 0, 0, 0) > 0)
            {
                TranslateMessage(message);
                DispatchMessageW(message);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct WindowClass
    {
        public uint Size;
        public uint Style;
        public nint Procedure;
        public int ClassExtra;
        public int WindowExtra;
        public nint Instance;
        public nint Icon;
        public nint Cursor;
        public nint Background;
        public char* MenuName;
        public char* ClassName;
        public nint SmallIcon;
    }

    [DllImport("kernel32.dll")]
    private static extern unsafe int SetConsoleCtrlHandler(delegate* unmanaged<uint, int> handler, int add);

    [DllImport("kernel32.dll")]
    private static extern unsafe nint GetModuleHandleW(char* name);

    [DllImport("user32.dll")]
    private static extern unsafe ushort RegisterClassExW(WindowClass* windowClass);

    [DllImport("user32.dll")]
    private static extern unsafe nint CreateWindowExW(uint exStyle, char* className, char* title, uint style, int x, int y, int width, int height,
        nint parent, nint menu, nint instance, nint param);

    [DllImport("user32.dll")]
    private static extern nint DefWindowProcW(nint window, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll")]
    private static extern unsafe int GetMessageW(byte* message, nint window, uint min, uint max);

    [DllImport("user32.dll")]
    private static extern unsafe int TranslateMessage(byte* message);

    [DllImport("user32.dll")]
    private static extern unsafe nint DispatchMessageW(byte* message);
}
