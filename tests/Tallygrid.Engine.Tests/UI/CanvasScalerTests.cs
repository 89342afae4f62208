/*
 * Checks how a canvas turns the screen size into a scale factor and a size of its own, and in
 * which order canvases are drawn. The canvas size is the screen size divided by the factor, so the
 * scaled canvas covers the window again. Expansion takes the smaller of the two ratios to the
 * reference and Shrink the larger.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

public class CanvasScalerTests
{
    // Reference 1242 x 2208, matched by expansion: the smaller ratio wins and the other side gains room.
    [Theory]
    [InlineData(621, 1104, 0.5f, 1242f, 2208f)]        // exactly half the reference
    [InlineData(540, 960, 0.434783f, 1242f, 2208f)]    // the desktop window keeps the reference aspect
    [InlineData(1080, 2340, 0.869565f, 1242f, 2691f)]  // tall phone: width decides, height gains room
    [InlineData(1920, 1080, 0.489130f, 3925.33f, 2208f)] // wide window: height decides, width gains room
    public void Factor_is_the_smaller_ratio_and_the_canvas_covers_the_screen(
        int width, int height, float factor, float canvasWidth, float canvasHeight)
    {
        using var runtime = NewRuntime(width, height);
        var canvas = Canvas(runtime, scaler: true);

        // For 1080 x 2340 the ratios are 0.8696 and 1.0598. The smaller wins, and 2340 / 0.869565
        // gives the height of 2691.
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 0);
        Assert.Equal(canvasHeight, canvas.Size.Y, 0);
        AssertRect(new Rect(0, 0, width, height), canvas.Transform.WorldRect, 0.05f);
    }

    [Fact]
    public void A_resize_rescales_the_canvas_and_its_children()
    {
        using var runtime = NewRuntime(621, 1104);
        var canvas = Canvas(runtime, scaler: true);
        var child = runtime.CreateObject("Bottom", canvas.GameObject);
        child.Transform.Place(new Vector2(0.5f, 1f), new Vector2(200, 100));
        // At factor 0.5 the child is 100 x 50 pixels: left 310.5 - 50 = 260.5, top 1104 - 50 =
        // 1054.
        AssertRect(new Rect(260.5f, 1054, 100, 50), child.Transform.WorldRect);

        // No tick follows, so the new factor and rectangles must already hold when they are next
        // read.
        runtime.Screen.SetSize(1242, 3000);

        Assert.Equal(1f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(521, 2900, 200, 100), child.Transform.WorldRect);
    }

    [Fact]
    public void Shrink_takes_the_larger_ratio()
    {
        // 1920 / 1242 = 1.5459 beats 1080 / 2208 = 0.4891.
        Assert.Equal(1.5459f, CanvasScaler.ComputeScaleFactor(new Vector2(1920, 1080),
            CanvasScaler.DefaultReferenceResolution, ScreenMatchMode.Shrink), 3);
    }

    [Fact]
    public void Canvases_are_ordered_by_sort_order_then_tree_order()
    {
        using var runtime = NewRuntime();
        // Created first but drawn last, so creation order alone cannot pass. First and Second
        // share a sort order and fall back to tree order.
        var popup = Canvas(runtime, "Popup", sortOrder: 10);
        var first = Canvas(runtime, "First");
        var second = Canvas(runtime, "Second");
        var back = Canvas(runtime, "Back", sortOrder: -1);
        // A canvas inside another is not listed on its own, and an inactive one is left out even
        // with the highest sort order.
        var nested = runtime.CreateObject("Nested", first.GameObject).AddComponent<Canvas>();
        var hidden = Canvas(runtime, "Hidden", sortOrder: 99);
        hidden.GameObject.SetActive(false);

        var order = new List<Canvas>();
        Engine.UI.Canvas.GetCanvasesInDrawOrder(runtime, order);

        Assert.Equal(["Back", "First", "Second", "Popup"], order.Select(c => c.Name));
        Assert.DoesNotContain(nested, order);
        _ = second;
        _ = popup;
        _ = back;
    }
}
