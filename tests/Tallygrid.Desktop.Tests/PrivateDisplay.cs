using System.Diagnostics;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// An Xvfb server on a display number it chose itself (so it never meets another one), ended on
/// dispose; optionally with its resources' <c>Xft.dpi</c> set, as a desktop at a display scale sets it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Whether this machine can start one (Linux with Xvfb).</summary>
    public static bool Possible => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb");

    public static PrivateDisplay Start(string screen = "1280x1024x24", int dpi = 0)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // No reset when the last client leaves: the resources set below must outlive their connection.
        var args = new List<string> { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" };
        if (dpi > 0)
        {
            args.AddRange(["-dpi", dpi.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            Assert.Fail("Xvfb did not start");
        }

        var display = new PrivateDisplay(server, ":" + number.Result!.Trim());
        if (dpi > 0)
        {
            display.SetResources($"Xft.dpi:\t{dpi}\n");
        }

        return display;
    }

    /// <summary>Sets the root window's resource string (what xrdb sets), read by clients when they open the display.</summary>
    private void SetResources(string resources)
    {
        var display = XOpenDisplay(Name);
        Assert.True(display != IntPtr.Zero, $"cannot open {Name}");
        try
        {
            var property = XInternAtom(display, "RESOURCE_MANAGER", false);
            var bytes = System.Text.Encoding.ASCII.GetBytes(resources);
            const nuint stringType = 31; // XA_STRING
            XChangeProperty(display, XDefaultRootWindow(display), property, stringType, 8, 0, bytes, bytes.Length);
            XSync(display, false);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
        }

        _server.WaitForExit();
        _server.Dispose();
    }

    private const string LibX11 = "libX11.so.6";

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int count);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XSync(IntPtr display, bool discard);
}
