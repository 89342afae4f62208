/*
 * Feeds small display lists to UiRenderer.MarkHidden and checks both the flags it fills in and the
 * value it returns. Each table row holds the elements in drawing order, which of them are opaque,
 * and which should be hidden. The theory receives only the row's name and looks the rest up.
 */
using Tallygrid.Desktop.Rendering;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Tests;

/// <summary>Which elements of a display list show no pixel and are left out of it. Nothing is drawn.</summary>
public class HiddenElementsTests
{
    private const float Window = 540f * 960f;

    /// <summary>A full-screen opaque panel: one colour inside its smoothed edges.</summary>
    private static readonly DrawnElement Cover = new(new object(), new Rect(-3, -3, 546, 966), 1, Solid: new Rect(2, 2, 536, 956));

    private static DrawnElement E(float x, float y, float w, float h) => new(new object(), new Rect(x, y, w, h), 1);

    /// <summary>
    /// Has to stay below Cover, because static fields are initialised in textual order and the rows
    /// copy its value. Edges matter here: the element at x = 1 stays visible because the panel's
    /// solid part starts at x = 2.
    /// </summary>
    private static readonly Dictionary<string, (DrawnElement[] List, bool[] Opaque, bool[] Hidden)> Table = new()
    {
        ["just inside the list's edge, one row of it visible"] = ([E(0, 873, 540, 1)], [false], [false]),
        ["a sliver of a pixel visible"] = ([E(100, 125.7f, 40, 0.3f)], [false], [false]),
        ["clipped away whole, scrolled out of the list"] = ([E(100, 874, 40, 0)], [false], [true]),
        ["under a later opaque panel"] = ([E(100, 700, 87, 91), Cover], [false, true], [true, false]),
        ["under a later panel that is not opaque"] = ([E(100, 700, 87, 91), Cover], [false, false], [false, false]),
        ["over a panel drawn before it"] = ([Cover, E(100, 700, 87, 91)], [true, false], [false, false]),
        ["reaching past the panel's solid part by a pixel"] = ([E(1, 700, 87, 91), Cover], [false, true], [false, false]),
        ["under a panel too small to be looked for as a cover"] =
            ([E(100, 700, 20, 20), new(new object(), new Rect(90, 690, 40, 40), 1, Solid: new Rect(92, 692, 36, 36))], [false, true], [false, false]),
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_elements_clipped_away_or_wholly_under_a_later_opaque_panel_are_left_out(string what)
    {
        var (list, opaque, expected) = Table[what];
        var hidden = new bool[list.Length];

        // The last argument is the least area for a cover, 540 x 960 / 4 = 129600: the full-screen
        // panel exceeds it, the 40 x 40 one does not.
        var any = UiRenderer.MarkHidden(list, opaque, hidden, Window / 4f);

        Assert.Equal(expected, hidden);
        Assert.Equal(expected.Any(h => h), any);
    }
}
