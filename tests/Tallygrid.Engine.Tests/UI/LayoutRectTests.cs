using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

public class LayoutRectTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta; expected screen rectangle on a
    // 540 x 960 window and, after a resize, on a 1080 x 1920 window (canvas scale 1).
    public static TheoryData<float[], Rect, Rect> Cases => new()
    {
        // Centred, fixed size.
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], new Rect(220, 455, 100, 50), new Rect(490, 935, 100, 50) },
        // Top-left corner, offset right and down.
        { [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], new Rect(10, 20, 100, 50), new Rect(10, 20, 100, 50) },
        // Bottom-right corner, pivot there, offset back inside.
        { [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], new Rect(430, 890, 100, 50), new Rect(970, 1850, 100, 50) },
        // Anchored at the right middle with a centre pivot.
        { [1, 0.5f, 1, 0.5f, 0.5f, 0.5f, -60, 0, 100, 100], new Rect(430, 430, 100, 100), new Rect(970, 910, 100, 100) },
        // A strip across the top: stretched horizontally with 10 in on each side, 80 tall, 10 from the top.
        { [0, 0, 1, 0, 0.5f, 0, 0, 10, -20, 80], new Rect(10, 10, 520, 80), new Rect(10, 10, 1060, 80) },
        // Stretched both ways, pivot off-centre, insets left 10 top 20 right 30 bottom 40.
        { [0, 0, 1, 1, 0.25f, 0.75f, 0, -25, -40, -60], new Rect(10, 20, 500, 900), new Rect(10, 20, 1040, 1860) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_resolve_to_the_rectangle_and_follow_a_resize(float[] v, Rect small, Rect large)
    {
        using var runtime = NewRuntime(540, 960);
        var canvas = Canvas(runtime);
        var obj = runtime.CreateObject("Box", canvas.GameObject);
        var t = obj.Transform;
        t.AnchorMin = new Vector2(v[0], v[1]);
        t.AnchorMax = new Vector2(v[2], v[3]);
        t.Pivot = new Vector2(v[4], v[5]);
        t.AnchoredPosition = new Vector2(v[6], v[7]);
        t.SizeDelta = new Vector2(v[8], v[9]);

        AssertRect(small, t.WorldRect);
        runtime.Screen.SetSize(1080, 1920);
        AssertRect(large, t.WorldRect);
    }

    [Fact]
    public void A_child_resolves_inside_its_parent_with_scale_about_the_pivot()
    {
        using var runtime = NewRuntime(540, 960);
        var canvas = Canvas(runtime);
        var parent = Box(canvas.GameObject, "Parent", 100, 200, 200, 100);
        var child = runtime.CreateObject("Child", parent);
        child.Transform.Stretch(10, 10, 10, 10);
        AssertRect(new Rect(110, 210, 180, 80), child.Transform.WorldRect);

        // Pivot at the centre of the stretched child: scaling doubles it about (200, 250).
        child.Transform.LocalScale = new Vector2(2, 2);
        AssertRect(new Rect(20, 170, 360, 160), child.Transform.WorldRect);
    }
}
