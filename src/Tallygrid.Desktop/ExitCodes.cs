namespace Tallygrid.Desktop;

/// <summary>What the program's exit code says.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The command line or the script file could not be read.</summary>
    public const int BadArguments = 2;

    /// <summary>No display server to open the window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>The data folder or the saves in it could not be opened.</summary>
    public const int SavesUnavailable = 4;

    /// <summary>The screenshot could not be written.</summary>
    public const int ScreenshotFailed = 5;

    /// <summary>A scripted command could not be carried out.</summary>
    public const int ScriptFailed = 6;

    /// <summary>Another copy of the game holds the save folder.</summary>
    public const int AlreadyRunning = 7;

    /// <summary>The board code of --code could not be read.</summary>
    public const int BadCode = 8;
}
