using Raylib_cs;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// The buttons where no ordered source of the window's presses and releases exists: each frame,
/// raylib's button state, and the number of presses and releases the system counted since the
/// last frame where it counts them. raylib's state alone cannot show a press and a release that
/// both came within one frame (it keeps only the state at the frame's end); the counts can, and
/// since a button's presses and releases alternate, the frame's changes follow from the counts and
/// the state the button was in: a press first when it was up, a release first when it was down.
/// Main thread only.
/// </summary>
internal sealed class FrameButtons
{
    private bool _left;
    private bool _right;

    /// <summary>Presses and releases of each button counted since the last frame.</summary>
    internal readonly record struct Counts(int LeftPresses, int LeftReleases, int RightPresses, int RightReleases);

    /// <summary>Appends the frame's changes: from raylib's state, and <paramref name="counts"/> where the system counts (else null).</summary>
    public void Read(List<ButtonChange> changes, Counts? counts)
    {
        var c = counts ?? default;
        Follow(PointerButton.Left, ref _left, Raylib.IsMouseButtonDown(MouseButton.Left), counts != null, c.LeftPresses, c.LeftReleases, changes);
        Follow(PointerButton.Right, ref _right, Raylib.IsMouseButtonDown(MouseButton.Right), counts != null, c.RightPresses, c.RightReleases, changes);
    }

    /// <summary>
    /// Appends a button's changes of one frame, alternating from the state it was in
    /// (<paramref name="wasDown"/>) to the one it is in now; as many as counted, or, where the
    /// counts disagree with the states (a change the counter missed or one of another window),
    /// one more, so that the last change always leaves the button as it is.
    /// </summary>
    internal static void Follow(PointerButton button, ref bool wasDown, bool isDown, bool counted, int presses, int releases, List<ButtonChange> into)
    {
        var n = counted ? Math.Max(0, presses) + Math.Max(0, releases) : 0;
        if ((n % 2 == 1) != (wasDown != isDown))
        {
            n++;
        }

        var pressed = !wasDown;
        for (var i = 0; i < n; i++)
        {
            into.Add(new ButtonChange(button, pressed));
            pressed = !pressed;
        }

        wasDown = isDown;
    }

    /// <summary>The counts of the changes an ordered source read (the order dropped), for running this path where such a source exists.</summary>
    public static Counts CountsOf(List<ButtonChange> changes)
    {
        int lp = 0, lr = 0, rp = 0, rr = 0;
        foreach (var c in changes)
        {
            switch (c.Button, c.Pressed)
            {
                case (PointerButton.Left, true): lp++; break;
                case (PointerButton.Left, false): lr++; break;
                case (PointerButton.Right, true): rp++; break;
                case (PointerButton.Right, false): rr++; break;
            }
        }

        return new Counts(lp, lr, rp, rr);
    }
}
