/*
 * Checks the components that open and close popups, from a control's pointer events through to the
 * container's stack. Each test puts a control on the canvas or inside a popup of a fresh rig, then
 * taps it or calls its method and reads the stack. A popup is open while its id is in that stack,
 * whose last entry is the topmost.
 */
using Kro_Popup;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Popup;

/// <summary>The open and close controls, tapped through the real hit testing.</summary>
public class PopupControlTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // beside a button, which takes the press too
    public void An_open_control_opens_its_popup_in_the_frame_of_the_release(bool withButton)
    {
        var rig = PopupRig.Create("A");
        var control = rig.Control(rig.Canvas, "Open", 20, 20);
        control.AddComponent<KroPopupOpen>(o => o.popupId = "A");
        if (withButton)
        {
            control.AddComponent<Button>();
        }

        var at = UiTestInput.ScreenCentre(control);
        rig.Input.Events.PushPointerDown(at);
        rig.Runtime.Tick(World.Frame);
        // Pressing alone must open nothing; the release, in its own frame, does.
        Assert.Empty(rig.Stack);

        rig.Input.Events.PushPointerUp(at);
        rig.Runtime.Tick(World.Frame);
        Assert.Equal(new[] { "A" }, rig.Stack);
    }

    [Fact]
    public void An_open_control_without_an_id_does_nothing()
    {
        var rig = PopupRig.Create("A");
        var control = rig.Control(rig.Canvas, "Open", 20, 20);
        var open = control.AddComponent<KroPopupOpen>();

        rig.Input.Click(control);
        open.In_Open_Popup();
        rig.Runtime.Advance(1f);

        Assert.Empty(rig.Stack);
        // An id unknown to the container would log an error when shown, so the empty log means the
        // control stopped before asking for a popup.
        Assert.Empty(rig.Log.Entries);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]   // the delay is scaled time: at half speed it takes twice as long
    public void A_delayed_open_control_opens_after_its_delay_of_scaled_time(float timeScale)
    {
        var rig = PopupRig.Create("A");
        var control = rig.Control(rig.Canvas, "Open", 20, 20);
        control.AddComponent<KroPopupOpen>(o =>
        {
            o.popupId = "A";
            o.delayedOpen = 0.5f;
        });
        rig.Runtime.Time.TimeScale = timeScale;

        rig.Input.Click(control);
        // At half speed 0.5 / 0.5 gives 1 real second: nothing is open after a wait of 0.9, and
        // the popup is there after 1.05. At full speed the two checks fall at 0.4 and 0.55.
        var realDelay = 0.5f / timeScale;
        rig.Runtime.Advance(realDelay - 0.1f);
        Assert.Empty(rig.Stack);

        rig.Runtime.Advance(0.15f);
        Assert.Equal(new[] { "A" }, rig.Stack);
    }

    [Fact]
    public void A_close_control_closes_the_topmost_popup_it_stands_in()
    {
        var rig = PopupRig.Create("A", "B");
        var close = rig.Control(rig.Popups["B"].GameObject, "Close", 300, 300);
        close.AddComponent<ButtonCloseLastPopup>();
        rig.Container.Show("A");
        rig.Container.Show("B");

        var hit = rig.Input.Click(close);

        Assert.Same(close, hit);
        Assert.Equal(new[] { "A" }, rig.Stack);
        Assert.False(rig.Popups["B"].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The flag turns off the reaction to the tap only, so OnClosePopup still works for an event
    /// that calls it directly.
    /// </summary>
    [Fact]
    public void A_close_control_told_to_ignore_taps_still_closes_when_wired()
    {
        var rig = PopupRig.Create("A", "B");
        var close = rig.Control(rig.Popups["B"].GameObject, "Close", 300, 300);
        var closer = close.AddComponent<ButtonCloseLastPopup>(c => c._prevPointerUp = true);
        rig.Container.Show("A");
        rig.Container.Show("B");

        rig.Input.Click(close);
        Assert.Equal(new[] { "A", "B" }, rig.Stack);

        closer.OnClosePopup();
        Assert.Equal(new[] { "A" }, rig.Stack);
    }
}
