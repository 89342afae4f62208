/*
 * Checks small UI components by driving them and reading back the image, labels, scale or text
 * they change. The progress bar tests call the component directly, while the press and click tests
 * share ButtonRig, which sends pointer events through the event system to a real button. Each test
 * builds its own runtime and ticks it by hand wherever a first start or queued input has to be
 * processed.
 */
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.UI;

namespace Tallygrid.Game.Tests.UI;

public sealed class WidgetTests
{
    // ---- progress bar --------------------------------------------------------------------------

    private static (UIImageFill Fill, Image Image, Text[] Labels) ProgressBar(Runtime runtime, bool usedInt, bool onlyCurrent)
    {
        var image = runtime.Add<Image>("Bar", i => i.Filled = true);
        var labels = new[] { runtime.Add<Text>("LabelA"), runtime.Add<Text>("LabelB") };
        var fill = runtime.Add<UIImageFill>("Progress", f =>
        {
            f._usedIntProgress = usedInt;
            f._onlyShowCurrentAmount = onlyCurrent;
            f._imageFillAmount = image;
            // The null between the two labels checks that an empty slot is skipped and the label
            // after it still gets the text.
            f.arrProgress = new Text?[] { labels[0], null, labels[1] };
        });
        return (fill, image, labels);
    }

    /// <summary>
    /// The fill divides the raw amounts even when whole numbers are asked for: 12.99 / 30.9 =
    /// 0.42039, while the text reads 12/30. Decimals are dropped, not rounded, so 3.7 reads as 3. A
    /// total of 0 gives a fill of 0 instead of a division.
    /// </summary>
    [Theory]
    // whole numbers, current alone, total, current, expected fill, expected text
    [InlineData(false, false, 10f, 3f, 0.3f, "3/10")]
    [InlineData(true, false, 10f, 3.7f, 0.37f, "3/10")]
    [InlineData(false, false, 10f, 3.7f, 0.37f, "3.7/10")]
    [InlineData(true, false, 30.9f, 12.99f, 0.42039f, "12/30")]
    [InlineData(false, true, 10f, 3f, 0.3f, "3")]
    [InlineData(true, true, 31f, 31f, 1f, "31")]
    [InlineData(false, false, 0f, 3f, 0f, "3/0")] // no total: no meaningful fill, the text still shows
    public void Fill_is_current_over_total_and_the_labels_read_current_of_total(bool usedInt, bool onlyCurrent,
        float total, float current, float expectedFill, string expectedText)
    {
        using var runtime = World.Create(out _);
        var (fill, image, labels) = ProgressBar(runtime, usedInt, onlyCurrent);

        fill.SetFillAmount(total, current);

        Assert.Equal(expectedFill, image.FillAmount, 4);
        Assert.Equal(expectedFill, fill.currentFillAmount, 4);
        Assert.All(labels, l => Assert.Equal(expectedText, l.Value));
    }

    [Fact]
    public void Setting_the_fill_directly_keeps_the_amounts_and_first_start_shows_the_stored_fill()
    {
        using var runtime = World.Create(out _);
        var (fill, image, labels) = ProgressBar(runtime, usedInt: false, onlyCurrent: false);
        // This is set before the first tick, so it is the component's first start that has to
        // carry the stored value to the image.
        fill.currentFillAmount = 0.25f;

        runtime.Tick(World.Frame);
        Assert.Equal(0.25f, image.FillAmount);

        fill.SetFillAmount(8f, 2f);
        // SetFillAmount gave 2 / 8 = 0.25; the direct call then replaces just the fill, so bar and
        // labels may disagree, here 0.9 beside "2/8".
        fill.SetCurrentFillAmount(0.9f);

        Assert.Equal(0.9f, image.FillAmount);
        Assert.Equal((8f, 2f), (fill.totalAmount, fill.currentAmount));
        Assert.All(labels, l => Assert.Equal("2/8", l.Value));
    }

    // ---- press feedback ------------------------------------------------------------------------

    private sealed class ButtonRig
    {
        public ButtonRig()
        {
            Runtime = World.Create(out _);
            var canvasObject = Runtime.CreateObject("Canvas");
            canvasObject.AddComponent<Canvas>();
            Group = canvasObject.AddComponent<CanvasGroup>();
            var obj = Runtime.CreateObject("Button", canvasObject);
            obj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
            obj.AddComponent<Image>();
            Button = obj.AddComponent<Button>();
            // The rest scale is 1.2 and not 1, so a component that restored a fixed scale of 1
            // would fail the tests. The transform below must be given the same value.
            Scale = obj.AddComponent<ButtonScaleClicked>(s => s._originScale = new Vector3(1.2f, 1.2f, 1f));
            obj.Transform.LocalScale = new Vector2(1.2f, 1.2f);
            Input = new UiTestInput(Runtime);
            Runtime.Tick(World.Frame);
        }

        public Runtime Runtime { get; }

        public CanvasGroup Group { get; }

        public Button Button { get; }

        public ButtonScaleClicked Scale { get; }

        public UiTestInput Input { get; }

        public Vector2 LocalScale => Button.Transform.LocalScale;

        /// <summary>
        /// Leaves the pointer down so that a test can change the button while it is held. The
        /// events are queued first and handled by the tick.
        /// </summary>
        public void Press()
        {
            var at = UiTestInput.ScreenCentre(Button.GameObject);
            Input.Events.PushPointerMove(at);
            Input.Events.PushPointerDown(at);
            Runtime.Tick(World.Frame);
        }

        public void Release()
        {
            Input.Events.PushPointerUp(UiTestInput.ScreenCentre(Button.GameObject));
            Runtime.Tick(World.Frame);
        }
    }

    private static readonly Vector2 Rest = new(1.2f, 1.2f);
    /// <summary>
    /// A press takes the button to 0.9 of its rest scale: 1.2 * 0.9 = 1.08.
    /// </summary>
    private static readonly Vector2 Pressed = new(1.08f, 1.08f);

    [Fact]
    public void A_press_shrinks_the_button_and_the_release_restores_it()
    {
        var rig = new ButtonRig();

        rig.Press();
        AssertScale(Pressed, rig.LocalScale);
        rig.Release();
        AssertScale(Rest, rig.LocalScale);
    }

    [Theory]
    [InlineData(false)] // the button's own switch
    [InlineData(true)]  // a canvas group above it
    public void Pressing_a_disabled_button_leaves_its_scale_unchanged(bool byGroup)
    {
        var rig = new ButtonRig();
        if (byGroup)
        {
            rig.Group.Interactable = false;
        }
        else
        {
            rig.Button.Interactable = false;
        }

        rig.Press();
        AssertScale(Rest, rig.LocalScale);
        rig.Release();
        AssertScale(Rest, rig.LocalScale);
    }

    [Fact]
    public void A_button_hidden_while_pressed_comes_back_at_rest_size()
    {
        var rig = new ButtonRig();
        rig.Press();
        AssertScale(Pressed, rig.LocalScale);

        // No release is sent: hiding alone must restore the scale, at once and without a tick, and
        // the button must not shrink again when it is shown with the pointer still down.
        rig.Button.GameObject.SetActive(false);
        AssertScale(Rest, rig.LocalScale);
        rig.Button.GameObject.SetActive(true);
        rig.Runtime.Tick(World.Frame);
        AssertScale(Rest, rig.LocalScale);
    }

    [Fact]
    public void A_button_switched_off_while_held_comes_back_at_rest_size_on_release()
    {
        var rig = new ButtonRig();
        rig.Press();
        // A disabled button ignores a new press, but it must still handle the release of an
        // earlier one, or it would stay at 1.08.
        rig.Button.Interactable = false;

        rig.Release();

        AssertScale(Rest, rig.LocalScale);
    }

    private static void AssertScale(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    // ---- click relay and text defaults ---------------------------------------------------------

    [Fact]
    public void Click_relay_fires_its_callback_once_per_click()
    {
        var rig = new ButtonRig();
        var relay = rig.Button.GameObject.AddComponent<ButtonAreaClicked>();
        var clicks = 0;
        relay.onClickEvent.AddListener(() => clicks++);
        // The relay is connected to the button by hand here. Expecting exactly one call also rules
        // out that it subscribes itself a second time.
        rig.Button.OnClick.AddListener(relay.OnClicked);

        rig.Input.Click(rig.Button.GameObject);

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // on an inactive object the defaults wait for its first activation
    public void Text_defaults_apply_when_the_component_is_added(bool active)
    {
        using var runtime = World.Create(out _);
        var obj = runtime.CreateObject("Label", active: active);
        // Each value starts different from the default, so the checks below can pass only if the
        // defaults were really written.
        var text = obj.AddComponent<Text>(t =>
        {
            t.RaycastTarget = true;
            t.AutoSize = false;
            t.Alignment = TextAlignment.TopLeft;
        });

        obj.AddComponent<TextSettingDefault>();
        // For the active row this changes nothing, so the defaults must already have been written
        // by AddComponent; for the inactive row it is the first activation.
        obj.SetActive(true);

        Assert.False(text.RaycastTarget);
        Assert.True(text.AutoSize);
        Assert.Equal(TextAlignment.Center, text.Alignment);

        // Later settings are the builder's to make.
        text.Alignment = TextAlignment.Left;
        // A second activation must not write the defaults again, or Left would turn back into
        // Center.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(TextAlignment.Left, text.Alignment);
    }
}
