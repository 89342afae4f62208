/*
 * Checks how popups with a PopupView appear and go: fades, panel scale, sound, draw order and taps
 * that come too late. Most tests build a PopupRig, pass its popups through Dress, then call the
 * container's Show and Hide and move the runtime's clock by hand, reading the view between the
 * steps. Dress has to run before the first Show, because it swaps the rig's instant deactivation
 * for the view's animated one. The sound test uses an audio rig instead and calls the view
 * directly.
 */
using System.Numerics;
using Kro_Popup;
using Tallygrid.Content.Sounds;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tests.Audio;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Popup;

public class PopupViewTests
{
    /// <summary>Gives a rig popup the usual face: a full-screen backdrop and a centred panel with a close control, wired to a view.</summary>
    private static PopupView Dress(PopupRig rig, string id)
    {
        var popup = rig.Popups[id];
        var obj = popup.GameObject;
        popup.onHideEvent.RemoveAllListeners(); // the view deactivates the object once it has gone
        // RemoveAllListeners dropped the rig's journal entry along with the deactivation, so the
        // entry is registered again. onShowEvent was not cleared and still has its own.
        popup.onHideEvent.AddListener(() => rig.Journal.Add("hide " + id));

        var backdrop = rig.Runtime.CreateObject("Backdrop", obj);
        backdrop.Transform.Stretch();
        backdrop.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));
        var panel = rig.Runtime.CreateObject("Panel", obj);
        panel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        panel.AddComponent<Image>();
        var close = rig.Control(panel, "Close", 0, 0);
        close.AddComponent<ButtonCloseLastPopup>();

        var view = obj.AddComponent<PopupView>(v =>
        {
            v.backdrop = backdrop.AddComponent<CanvasGroup>();
            v.panel = panel.Transform;
            v.panelGroup = panel.AddComponent<CanvasGroup>();
            v.showSound = "";
        });
        popup.onShowEvent.AddListener(view.In_Show);
        popup.onHideEvent.AddListener(view.In_Hide);
        return view;
    }

    [Fact]
    public void Showing_fades_the_backdrop_in_and_scales_the_panel_in_with_an_overshoot_on_unscaled_time()
    {
        var rig = PopupRig.Create("A");
        var view = Dress(rig, "A");
        rig.Runtime.Time.TimeScale = 0f; // a paused game still animates its popups

        rig.Container.Show("A");
        // No tick has run yet, so these are the start values that Show itself must set; without
        // them the popup would flash at full size for a frame.
        Assert.Equal(0f, view.backdrop!.Alpha);
        Assert.Equal(0f, view.panelGroup!.Alpha);
        Assert.Equal(0.85f, view.panel!.LocalScale.X, 3);

        // The scale ends at exactly 1, so the overshoot can only be seen on the way. The 20 ticks
        // of 0.02 s cover 0.4 s, and the peak among them must lie between 1.01 and 1.1.
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            rig.Runtime.Tick(0.02f);
            largest = MathF.Max(largest, view.panel.LocalScale.X);
        }

        Assert.InRange(largest, 1.01f, 1.1f);
        Assert.Equal(Vector2.One, view.panel.LocalScale);
        Assert.Equal(1f, view.backdrop.Alpha);
        Assert.Equal(1f, view.panelGroup.Alpha);
    }

    [Fact]
    public void Hiding_runs_the_reverse_and_then_deactivates_the_popup()
    {
        var rig = PopupRig.Create("A");
        var view = Dress(rig, "A");
        var hidden = 0;
        view.onHidden.AddListener(() => hidden++);
        rig.Container.Show("A");
        rig.Runtime.Advance(0.5f);

        rig.Container.Hide("A");
        Assert.Empty(rig.Stack); // closed at once, gone from the screen a little later
        // Stops 0.1 s into the hide, where the object must still be active and the backdrop partly
        // faded.
        rig.Runtime.Tick(0.1f);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.InRange(view.backdrop!.Alpha, 0.01f, 0.99f);

        rig.Runtime.Advance(0.3f);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0f, view.backdrop.Alpha);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_show_during_the_hide_turns_it_back_and_the_popup_stays()
    {
        var rig = PopupRig.Create("A");
        var view = Dress(rig, "A");
        rig.Container.Show("A");
        rig.Runtime.Advance(0.5f);
        rig.Container.Hide("A");
        rig.Runtime.Tick(0.1f);
        var midway = view.backdrop!.Alpha;

        rig.Container.Show("A");
        Assert.Equal(midway, view.backdrop.Alpha); // no jump back to nothing
        // One second outlasts the hide that was turned back, so a deactivation left over from it
        // would show up in the checks below.
        rig.Runtime.Advance(1f);

        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(1f, view.backdrop.Alpha);
        Assert.Equal(Vector2.One, view.panel!.LocalScale);
    }

    [Fact]
    public void A_second_tap_on_a_closing_popup_does_not_close_the_one_below()
    {
        var rig = PopupRig.Create("A", "B");
        Dress(rig, "A");
        Dress(rig, "B");
        rig.Container.Show("A");
        rig.Container.Show("B");
        rig.Runtime.Advance(0.5f);
        // Both popups have a control named Close, so the search starts at B's own object.
        var close = rig.Popups["B"].GameObject.Find("Close")!;

        rig.Input.Click(close);
        rig.Input.Click(close); // B is still fading out here

        // After the first click A is the last popup on the stack, so a second close request that
        // got through would take A away.
        Assert.Equal(new[] { "A" }, rig.Stack);
        rig.Runtime.Advance(0.5f);
        Assert.False(rig.Popups["B"].GameObject.ActiveSelf);
        Assert.True(rig.Popups["A"].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_shown_last_draws_above_the_others()
    {
        var rig = PopupRig.Create("A", "B");
        Dress(rig, "A");
        Dress(rig, "B");

        // A was created first, so creation order alone would put B on top. Showing B and then A
        // proves that the order of showing decides.
        rig.Container.Show("B");
        rig.Container.Show("A");

        Assert.True(rig.Popups["A"].GameObject.SiblingIndex > rig.Popups["B"].GameObject.SiblingIndex);
    }

    [Fact]
    public void Showing_plays_the_popup_sound()
    {
        using var audio = new AudioRig();
        // Created inactive, so In_Show has to activate the object itself. The sound is left at the
        // view's default, unlike in Dress.
        var obj = audio.Runtime.CreateObject("Popup", active: false);
        var view = obj.AddComponent<PopupView>();

        view.In_Show();

        Assert.Single(audio.Device.PlaysOf(SoundLibrary.Popup));
        Assert.True(obj.ActiveSelf);
    }
}
