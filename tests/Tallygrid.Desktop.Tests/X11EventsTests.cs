using System.Runtime.InteropServices;
using Tallygrid.Desktop.Input;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The search for the game's own window on the X server looks at every other client's windows;
/// those may be destroyed while it looks (a window closing as the game starts), which must not end
/// the process (Xlib's default handler of the error that follows exits).
/// </summary>
public sealed class X11EventsTests
{
    private const string LibX11 = "libX11.so.6";

    [WindowFact]
    public void The_window_search_goes_on_while_other_clients_windows_come_and_go()
    {
        using var reader = X11Events.TryOpen(out var reason);
        Assert.True(reader != null, reason);
        var display = X11Events.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        var root = X11Events.XDefaultRootWindow(display);

        // The search runs only where windows carry their program's id (a desktop has it at once).
        Assert.NotEqual(0u, (uint)X11Events.XInternAtom(display, "_NET_WM_PID", onlyIfExists: false));
        X11Events.XSync(display, false);
        using var stop = new ManualResetEventSlim();
        var churned = 0;
        var churn = new Thread(() =>
        {
            var windows = new nuint[32];
            while (!stop.IsSet)
            {
                for (var i = 0; i < windows.Length; i++)
                {
                    windows[i] = XCreateSimpleWindow(display, root, 0, 0, 8, 8, 0, 0, 0);
                }

                X11Events.XFlush(display);
                foreach (var w in windows)
                {
                    XDestroyWindow(display, w);
                }

                X11Events.XFlush(display);
                Interlocked.Increment(ref churned);
            }
        });
        churn.Start();
        try
        {
            // This test process has no window of its own: each search looks at every window there is.
            // The searches go on until the windows have come and gone a few times (on a busy machine
            // forty searches can end before the first round), within a bound.
            for (var i = 0; i < 40 || (Volatile.Read(ref churned) < 3 && i < 4000); i++)
            {
                Assert.False(reader.FollowWindow());
            }
        }
        finally
        {
            stop.Set();
            churn.Join();
            X11Events.XCloseDisplay(display);
        }

        Assert.True(churned > 0, "windows came and went during the searches");
    }

    [DllImport(LibX11)]
    private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height,
        uint borderWidth, nuint border, nuint background);

    [DllImport(LibX11)]
    private static extern int XDestroyWindow(IntPtr display, nuint window);
}
