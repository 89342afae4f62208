using Tallygrid.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"tallygrid: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return ExitCodes.BadArguments;
}

if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return ExitCodes.Ok;
}

if (options.ExportHistoryPath != null)
{
    return HistoryExport.Run(options);
}

// Opening a window without a display server crashes inside the native library, where nothing can
// catch it, so say so plainly first.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
    string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
    !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
{
    Console.Error.WriteLine("tallygrid: no display found (DISPLAY is not set). Run it on a desktop, or under xvfb-run.");
    return ExitCodes.NoDisplay;
}

return DesktopHost.Run(options);
