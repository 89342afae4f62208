using System.Runtime.InteropServices;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// On macOS: how many presses and releases of each mouse button the window server has seen since
/// the last call, from its event counters. They count every window's clicks, so they are taken
/// only while the game's window has the focus and the pointer is in it (the caller says so).
/// Main thread only.
/// </summary>
internal sealed class MacClickCounts
{
    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const int HidSystemState = 1;
    private const uint LeftDown = 1, LeftUp = 2, RightDown = 3, RightUp = 4;

    private uint _leftDown, _leftUp, _rightDown, _rightUp;

    private MacClickCounts()
    {
        (_leftDown, _leftUp, _rightDown, _rightUp) = (Count(LeftDown), Count(LeftUp), Count(RightDown), Count(RightUp));
    }

    /// <summary>The counters, or null where there are none (not macOS, or the library refuses).</summary>
    public static MacClickCounts? TryOpen()
    {
        if (!OperatingSystem.IsMacOS())
        {
            return null;
        }

        try
        {
            return new MacClickCounts();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The counts since the last call; null (nothing counted for the game) when <paramref name="ours"/> is false.</summary>
    public FrameButtons.Counts? Take(bool ours)
    {
        var (ld, lu, rd, ru) = (Count(LeftDown), Count(LeftUp), Count(RightDown), Count(RightUp));
        var counts = new FrameButtons.Counts((int)(ld - _leftDown), (int)(lu - _leftUp), (int)(rd - _rightDown), (int)(ru - _rightUp));
        (_leftDown, _leftUp, _rightDown, _rightUp) = (ld, lu, rd, ru);
        return ours ? counts : null;
    }

    private static uint Count(uint type) => CGEventSourceCounterForEventType(HidSystemState, type);

    [DllImport(CoreGraphics)]
    private static extern uint CGEventSourceCounterForEventType(int stateId, uint eventType);
}
