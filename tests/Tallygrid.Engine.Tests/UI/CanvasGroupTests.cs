/*
 * Checks how CanvasGroup settings pass down the object tree and how buttons react to them. The
 * first test reads the combined alpha, interactable and raycast values from UiHierarchy for a
 * table of parent and child groups. The other two follow a button through state, tint and drawn
 * colour while groups change and pointer events arrive. Groups and buttons act on the image's tint
 * or drawn colour, so its own Color must stay as it was set.
 */
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

public class CanvasGroupTests
{
    // Groups on a parent and on the child, each written "alpha/interactable/blocks/ignoreParents",
    // "-" for no group and "off" for a disabled group component; the child's inherited values.
    [Theory]
    [InlineData("-", "-", 1f, true, true)]
    [InlineData("0.5/1/1/0", "0.5/1/1/0", 0.25f, true, true)]
    [InlineData("1/0/1/0", "-", 1f, false, true)]
    [InlineData("1/1/0/0", "0.8/1/1/0", 0.8f, true, false)]
    [InlineData("0.5/0/0/0", "0.5/1/1/1", 0.5f, true, true)]   // the child ignores its parents
    [InlineData("off", "-", 1f, true, true)]                    // a disabled group counts for nothing
    public void Values_combine_down_the_tree(string parentGroup, string childGroup, float alpha, bool interactable,
        bool blocks)
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var parent = Box(canvas.GameObject, "Parent", 0, 0, 100, 100);
        var child = ImageBox(parent, "Child", 0, 0, 50, 50);
        AddGroup(parent, parentGroup);
        AddGroup(child, childGroup);
        // The values are read on an object without a group of its own, so both groups count as
        // ancestors. Alphas multiply, 0.5 * 0.5 = 0.25, and a single false wins for the two flags,
        // unless the inner group ignores its parents.
        var grandchild = Box(child, "Grandchild", 0, 0, 10, 10);

        Assert.Equal(alpha, UiHierarchy.EffectiveAlpha(grandchild), 4);
        Assert.Equal(interactable, UiHierarchy.IsInteractable(grandchild));
        Assert.Equal(blocks, UiHierarchy.BlocksRaycasts(grandchild));
    }

    private static void AddGroup(SceneObject obj, string setting)
    {
        if (setting == "-")
        {
            return;
        }

        if (setting == "off")
        {
            // The values are the most restrictive ones, so a disabled group that still counted
            // would show at once as alpha 0 and two false flags.
            obj.AddComponent<CanvasGroup>(g =>
            {
                g.Alpha = 0;
                g.Interactable = false;
                g.BlocksRaycasts = false;
                g.Enabled = false;
            });
            return;
        }

        // All four fields must be present, as a shorter setting would fail on the index. Invariant
        // parsing keeps "0.5" readable under cultures that use a decimal comma.
        var p = setting.Split('/');
        obj.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture);
            g.Interactable = p[1] == "1";
            g.BlocksRaycasts = p[2] == "1";
            g.IgnoreParentGroups = p[3] == "1";
        });
    }

    [Fact]
    public void A_button_under_a_non_interactable_group_is_disabled_and_does_not_click()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var panel = Box(canvas.GameObject, "Panel", 0, 0, 540, 960);
        var group = panel.AddComponent<CanvasGroup>();
        var clicks = new List<string>();
        var button = ButtonBox(panel, "Ok", 100, 100, 200, 100, clicks);
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 1, 1, 1);
        group.Alpha = 0.5f;

        Assert.Equal(ButtonState.Normal, button.State);
        // The group's alpha multiplies only the alpha channel, 1 * 0.5, and leaves red at 0.5.
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), image.GetDrawColor());

        group.Interactable = false;
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, image.Tint);
        // The group stops interaction but still blocks raycasts, so the click lands on the button
        // and is returned as its hit, though no click is recorded.
        Assert.Equal(button.GameObject, runtime.Input().Click(button.GameObject));
        Assert.Empty(clicks);

        group.Interactable = true;
        runtime.Input().Click(button.GameObject);
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void A_button_tints_its_graphic_while_pressed_without_touching_its_colour()
    {
        using var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var clicks = new List<string>();
        var button = ButtonBox(canvas.GameObject, "Ok", 100, 100, 200, 100, clicks);
        var image = button.GetComponent<Image>()!;
        var events = Engine.Input.EventSystem.For(runtime);

        events.PushPointerDown(new System.Numerics.Vector2(150, 150));
        // Pushed pointer events are handled in a tick, so press and release each get their own and
        // the pressed state can be seen in between.
        runtime.Tick(1 / 60f);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.Equal(Color.White, image.Color);

        events.PushPointerUp(new System.Numerics.Vector2(150, 150));
        runtime.Tick(1 / 60f);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.Tint);

        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        // A disabled component must hand the graphic back untinted, or the image would keep the
        // disabled colour.
        button.Enabled = false;
        Assert.Equal(Color.White, image.Tint);
        Assert.Equal(["Ok"], clicks);
    }
}
