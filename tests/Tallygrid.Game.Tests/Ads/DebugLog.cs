namespace Tallygrid.Game.Tests.Ads;

/// <summary>What the game logger writes: everything in debug builds, nothing in release builds.</summary>
internal static class DebugLog
{
#if DEBUG
    public const bool Writes = true;
#else
    public const bool Writes = false;
#endif

    public static string[] Expect(params string[] lines) => Writes ? lines : [];
}
