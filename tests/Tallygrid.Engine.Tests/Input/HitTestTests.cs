using System.Numerics;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.Input;

public class HitTestTests
{
    /// <summary>
    /// One screen (540 x 960, scale 1) with an element for each rule; see the cases for what lies where.
    /// A second canvas with a higher sort order, created first, holds "Toast".
    /// </summary>
    private static Runtime BuildScreen()
    {
        var runtime = NewRuntime(540, 960);
        var top = Canvas(runtime, "Top", sortOrder: 5);
        ImageBox(top.GameObject, "Toast", 0, 900, 540, 60);

        var canvas = Canvas(runtime, "Main");
        var root = canvas.GameObject;
        ImageBox(root, "Back", 0, 0, 540, 960);

        // Overlap: B is a later sibling, so it is on top where the two meet (x 150 to 200).
        ImageBox(root, "A", 0, 0, 200, 100);
        ImageBox(root, "B", 150, 0, 200, 100);

        // A label that ignores the pointer over C.
        ImageBox(root, "C", 0, 120, 200, 100);
        Box(root, "Label", 0, 120, 200, 100).AddComponent<Text>(t => t.Value = "over C");

        // Inactive object and disabled graphic over D.
        ImageBox(root, "D", 0, 240, 200, 100);
        ImageBox(root, "Hidden", 0, 240, 100, 100).SetActive(false);
        ImageBox(root, "Off", 100, 240, 100, 100).GetComponent<Image>()!.Enabled = false;

        // A group that lets the pointer through, with a child; and a child group that ignores it and blocks again.
        var ghost = ImageBox(root, "Ghost", 0, 360, 200, 100);
        ghost.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        ImageBox(ghost, "GhostChild", 0, 0, 100, 100);
        var solid = ImageBox(ghost, "Solid", 100, 0, 100, 100);
        solid.AddComponent<CanvasGroup>(g => g.IgnoreParentGroups = true);

        // A mask 100 x 100 at (0, 480) whose child sticks out to the right by 100.
        var clip = Box(root, "Clip", 0, 480, 100, 100);
        clip.AddComponent<RectMask>();
        ImageBox(clip, "Clipped", 0, 0, 200, 100);

        // A bar 200 wide and 20 tall centred at (400, 600), turned 90 degrees: it stands upright.
        var bar = runtime.CreateObject("Bar", root);
        bar.Transform.Place(Vector2.Zero, new Vector2(200, 20), new Vector2(400, 600), new Vector2(0.5f, 0.5f));
        bar.Transform.Rotation = 90f;
        bar.AddComponent<Image>();

        // A 50 x 50 box at (300, 300) scaled twice about its centre: it covers 275 to 375.
        var big = ImageBox(root, "Big", 300, 300, 50, 50);
        big.Transform.Pivot = new Vector2(0.5f, 0.5f);
        big.Transform.AnchoredPosition = new Vector2(325, 325);
        big.Transform.LocalScale = new Vector2(2, 2);

        return runtime;
    }

    [Theory]
    [InlineData(50, 50, "A")]
    [InlineData(175, 50, "B")]          // overlap: the later sibling
    [InlineData(50, 150, "C")]          // through a label that is not a raycast target
    [InlineData(50, 280, "D")]          // through an inactive object
    [InlineData(150, 280, "D")]         // through a disabled graphic
    [InlineData(50, 400, "Back")]       // a group that lets the pointer through: its child too
    [InlineData(150, 400, "Solid")]     // a child group that ignores its parents blocks again
    [InlineData(50, 520, "Clipped")]    // inside the mask
    [InlineData(150, 520, "Back")]      // the child outside its mask is not hit
    [InlineData(400, 680, "Bar")]       // the turned bar reaches 100 below its centre
    [InlineData(480, 600, "Back")]      // ...but no longer 80 to the side
    [InlineData(370, 370, "Big")]       // the scaled box covers more than its size
    [InlineData(20, 930, "Toast")]      // the higher canvas, whatever the creation order
    [InlineData(-5, 50, null)]          // off the screen
    public void The_topmost_eligible_graphic_is_hit(float x, float y, string? expected)
    {
        using var runtime = BuildScreen();
        Assert.Equal(expected, EventSystem.For(runtime).RaycastObject(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_button()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var clicks = new List<string>();
        var under = ButtonBox(canvas.GameObject, "Under", 0, 0, 300, 300, clicks);
        var over = ButtonBox(canvas.GameObject, "Over", 100, 100, 300, 300, clicks);
        var disabled = ButtonBox(canvas.GameObject, "Disabled", 0, 0, 100, 100, clicks);
        disabled.Interactable = false;

        var input = runtime.Input();
        input.Tap(new Vector2(150, 150));
        input.Tap(new Vector2(50, 150));
        input.Tap(new Vector2(50, 50));    // the disabled button takes the tap and does nothing

        Assert.Equal(["Over", "Under"], clicks);
        _ = under;
        _ = over;
    }
}
