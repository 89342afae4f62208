using System.Diagnostics;
using System.Globalization;
using Tallygrid.Engine.Storage;

namespace Tallygrid.Desktop;

/// <summary>
/// Fault switches for the tests that run the real program, read from the environment (never set
/// in play):
/// <list type="bullet">
/// <item><c>TALLYGRID_TEST_KILL_AFTER_COMMIT=N</c>: the process kills itself (SIGKILL, nothing
/// closed) right after the store's N-th committed transaction.</item>
/// <item><c>TALLYGRID_TEST_DISK_FULL=1</c>: every write of the store fails as on a full disk.</item>
/// </list>
/// </summary>
internal static class StoreTestSwitches
{
    public const string KillAfterCommit = "TALLYGRID_TEST_KILL_AFTER_COMMIT";
    public const string DiskFull = "TALLYGRID_TEST_DISK_FULL";

    public static SqliteStoreHooks FromEnvironment()
    {
        var killAt = int.TryParse(Environment.GetEnvironmentVariable(KillAfterCommit), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : 0;
        var full = Environment.GetEnvironmentVariable(DiskFull) == "1";
        return new SqliteStoreHooks
        {
            AfterCommit = killAt > 0
                ? commits =>
                {
                    if (commits == killAt)
                    {
                        Console.Out.Flush();
                        Process.GetCurrentProcess().Kill();
                    }
                }
                : null,
            FailWrite = full ? () => true : null,
        };
    }
}
