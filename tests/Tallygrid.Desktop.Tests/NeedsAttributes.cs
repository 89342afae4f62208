using Xunit;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// What a window test needs from the machine. A test whose needs are missing is reported as
/// skipped with the reason, never as passed: the needs are read when the tests are discovered,
/// in the same process and environment that runs them.
/// </summary>
internal static class Needs
{
    /// <summary>Named in a test's needs: it runs on Linux only (signals, X tools, file system tricks).</summary>
    public const string Linux = "linux";

    public const string XDoTool = "/usr/bin/xdotool";
    public const string Import = "/usr/bin/import";
    public const string Xvfb = "/usr/bin/Xvfb";
    public const string Openbox = "/usr/bin/openbox";
    public const string Wine = "/usr/bin/wine";
    public const string XMessage = "/usr/bin/xmessage";

    /// <summary>Named in a test's needs: a small file system of its own is mounted (root on Linux).</summary>
    public const string SmallDisk = "small disk";

    /// <summary>The reason to skip, or null when a display and every program named are here.</summary>
    public static string? Missing(bool display, IEnumerable<string> needs)
    {
        var list = needs.ToList();
        if (list.RemoveAll(n => n == SmallDisk) > 0 && Engine.Tests.Storage.SmallDisk.CannotMount is { } noDisk)
        {
            return noDisk;
        }

        var linuxOnly = list.RemoveAll(n => n == Linux) > 0 || list.Count > 0;
        if (linuxOnly && !OperatingSystem.IsLinux())
        {
            return "runs on Linux only";
        }

        if (display && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no DISPLAY: this test needs a display (run the tests under xvfb-run)";
        }

        var absent = list.Where(p => !File.Exists(p)).ToList();
        return absent.Count == 0 ? null : "not installed here: " + string.Join(", ", absent);
    }
}

/// <summary>A fact that opens the real window: skipped without a display or a program it names.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] needs) => Skip = Needs.Missing(display: true, needs);
}

/// <summary>A theory that opens the real window: skipped without a display or a program it names.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] needs) => Skip = Needs.Missing(display: true, needs);
}

/// <summary>A fact that drives the real window with X input through xdotool.</summary>
public sealed class XFactAttribute : FactAttribute
{
    public XFactAttribute(params string[] needs) => Skip = Needs.Missing(display: true, needs.Append(Needs.XDoTool));
}

/// <summary>A theory that drives the real window with X input through xdotool.</summary>
public sealed class XTheoryAttribute : TheoryAttribute
{
    public XTheoryAttribute(params string[] needs) => Skip = Needs.Missing(display: true, needs.Append(Needs.XDoTool));
}

/// <summary>
/// A fact that needs no display of the run's own (it starts the program without one, or on a
/// display of its own) but needs Linux and the programs it names.
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] needs) => Skip = Needs.Missing(display: false, needs.Append(Needs.Linux));
}

/// <summary>A theory that needs no display of the run's own but needs Linux and the programs it names.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] needs) => Skip = Needs.Missing(display: false, needs.Append(Needs.Linux));
}
