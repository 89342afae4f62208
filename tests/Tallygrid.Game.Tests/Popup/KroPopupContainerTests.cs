/*
 * Pins down how the popup container keeps its stack of open popups, which callbacks it fires and
 * in what order, and how long its single instance lives. Each test gets a fresh rig with popups
 * named by id, drives the container directly, and reads the rig's journal of events, its stack
 * listed from bottom to top, or the calls a popup received. The journal and log gather entries
 * over a whole test, so they are cleared where only the later steps matter.
 */
using Kro_Popup;
using Tallygrid.Engine.Platform;
using Tallygrid.Game.Tests.Ads;

namespace Tallygrid.Game.Tests.Popup;

public class KroPopupContainerTests
{
    [Fact]
    public void Showing_activates_the_popup_then_pushes_it_and_fires_the_container_callback()
    {
        var rig = PopupRig.Create("A", "B");

        rig.Container.Show("A");

        Assert.Equal(new[] { "show A", "pushed" }, rig.Journal);
        Assert.Equal(new[] { "A" }, rig.Stack);
        Assert.True(rig.Popups["A"].GameObject.ActiveSelf);
        Assert.False(rig.Popups["B"].GameObject.ActiveSelf);
        Assert.Same(rig.Popups["A"], rig.Container.LastPopup);
    }

    /// <summary>
    /// Three ways to show the popup that is already on top are tried, and even the one with data
    /// reaches nothing: the only call recorded for A is the Show(null) from when it first opened.
    /// </summary>
    [Fact]
    public void Showing_the_topmost_popup_again_fires_nothing_and_leaves_the_stack()
    {
        var rig = PopupRig.Create("A", "B");
        rig.Container.Show("B");
        rig.Container.Show("A");
        rig.Journal.Clear();

        rig.Container.Show("A");
        rig.Container.Show("A", "data");
        rig.Container.ShowPopup("A", null);

        Assert.Empty(rig.Journal);
        Assert.Equal(new[] { "Show(null)" }, rig.Popups["A"].Calls);
        Assert.Equal(new[] { "B", "A" }, rig.Stack);
    }

    /// <summary>
    /// Closing goes by id and takes the first match from the bottom, even through HideLastPopup.
    /// The stack A, B, A therefore becomes B, A with A still on top, where removing the top entry
    /// would leave A, B.
    /// </summary>
    [Theory]
    [InlineData("Hide(A)")]
    [InlineData("HideLastPopup")]
    public void A_popup_shown_again_below_the_top_stands_twice_and_closing_its_id_removes_the_lowest(string close)
    {
        var rig = PopupRig.Create("A", "B");
        rig.Container.Show("A");
        rig.Container.Show("B");
        rig.Container.Show("A");
        Assert.Equal(new[] { "A", "B", "A" }, rig.Stack);
        rig.Journal.Clear();

        if (close == "HideLastPopup")
        {
            rig.Container.HideLastPopup();
        }
        else
        {
            rig.Container.Hide("A");
        }

        Assert.Equal(new[] { "B", "A" }, rig.Stack);
        Assert.Same(rig.Popups["A"], rig.Container.LastPopup);
        Assert.Equal(new[] { "hide A", "popped" }, rig.Journal);
    }

    /// <summary>
    /// Passing data makes the close quiet: the popup is told, but no popped entry follows. The
    /// first close also shows that a popup below the top can be taken out, leaving B.
    /// </summary>
    [Fact]
    public void Hide_with_data_passes_it_on_and_does_not_fire_the_container_callback()
    {
        var rig = PopupRig.Create("A", "B");
        rig.Container.Show("A");
        rig.Container.Show("B");
        rig.Journal.Clear();

        rig.Container.Hide("A", "quiet");
        Assert.Equal(new[] { "hide A" }, rig.Journal);
        Assert.Equal("Hide(quiet)", rig.Popups["A"].Calls[^1]);
        Assert.Equal(new[] { "B" }, rig.Stack);

        rig.Container.Hide("B");
        Assert.Equal(new[] { "hide A", "hide B", "popped" }, rig.Journal);
        Assert.Equal("Hide(null)", rig.Popups["B"].Calls[^1]);
    }

    [Fact]
    public void Show_passes_its_data_to_the_popup()
    {
        var rig = PopupRig.Create("A");

        rig.Container.Show("A", 42);

        Assert.Equal(new[] { "Show(42)" }, rig.Popups["A"].Calls);
    }

    /// <summary>
    /// Ids have to match exactly, including case and spaces. Only showing reports a miss; the log
    /// is cleared in between so that the check for no entries speaks for the two hide calls alone.
    /// </summary>
    [Theory]
    [InlineData("Z")]
    [InlineData("a")]   // ids are case-sensitive
    [InlineData("A ")]
    [InlineData("")]
    public void An_id_that_matches_no_popup_logs_on_show_and_is_ignored_silently_on_hide(string id)
    {
        var rig = PopupRig.Create("A");
        rig.Container.Show("A");
        rig.Journal.Clear();

        rig.Container.Show(id);
        Assert.Equal(DebugLog.Expect("Popup Is Null"), rig.Errors);

        rig.Log.Clear();
        rig.Container.Hide(id);
        rig.Container.Hide(id, "data");

        Assert.Empty(rig.Log.Entries);
        Assert.Empty(rig.Journal);
        Assert.Equal(new[] { "A" }, rig.Stack);
    }

    [Fact]
    public void The_condition_is_true_exactly_while_a_popup_is_open()
    {
        var rig = PopupRig.Create("A", "B");
        var seen = new List<bool> { rig.Container.ValueCondtion };

        rig.Container.Show("A");
        seen.Add(rig.Container.ValueCondtion);
        rig.Container.Show("B");
        seen.Add(rig.Container.ValueCondtion);
        rig.Container.HideLastPopup();
        seen.Add(rig.Container.ValueCondtion);
        rig.Container.HideLastPopup();
        seen.Add(rig.Container.ValueCondtion);
        rig.Container.HideLastPopup(); // nothing open: nothing happens
        seen.Add(rig.Container.ValueCondtion);

        // Hiding B leaves A open, so the fourth sample is still true; the fifth follows the last
        // close, and the sixth a close on an empty stack.
        Assert.Equal(new[] { false, true, true, true, false, false }, seen);
        Assert.Equal(new[] { "show A", "pushed", "show B", "pushed", "hide B", "popped", "hide A", "popped" }, rig.Journal);
        Assert.Null(rig.Container.LastPopup);
    }

    [Fact]
    public void The_start_callback_fires_once_on_the_first_start_however_often_the_popup_opens()
    {
        var rig = PopupRig.Create("A");
        var starts = 0;
        rig.Popups["A"].onStartEvent.AddListener(() => starts++);

        // Each round runs a frame while the popup is open and one after it closes, so a start
        // repeated on reopening would be counted.
        for (var i = 0; i < 3; i++)
        {
            rig.Container.Show("A");
            rig.Runtime.Tick(1f / 60f);
            rig.Container.Hide("A");
            rig.Runtime.Tick(1f / 60f);
        }

        Assert.Equal(1, starts);
    }

    [Fact]
    public void One_container_per_run_survives_scene_changes_and_a_later_copy_removes_itself()
    {
        var rig = PopupRig.Create("A");
        var copyObject = rig.Runtime.CreateObject("Second container");
        copyObject.AddComponent<KroPopupContainer>();

        rig.Runtime.UnloadScene();
        rig.Runtime.Tick(1f / 60f);

        Assert.True(copyObject.IsDestroyed);
        Assert.False(rig.Container.GameObject.IsDestroyed);
        Assert.Same(rig.Container, KroPopupContainer.Instance);
    }

    /// <summary>
    /// Only the component is destroyed, yet its object goes too. The object is fetched beforehand
    /// so that it can be checked afterwards, and the log is searched once Instance has been read
    /// and found null.
    /// </summary>
    [Fact]
    public void Removing_the_container_takes_its_object_and_the_instance_with_it()
    {
        var rig = PopupRig.Create("A");
        var obj = rig.Container.GameObject;

        rig.Runtime.Destroy(rig.Container);
        rig.Runtime.Tick(1f / 60f);
        rig.Runtime.Tick(1f / 60f);

        Assert.True(obj.IsDestroyed);
        Assert.Null(KroPopupContainer.Instance);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Kro_Popup.KroPopupContainer Not Found In Hierarchy");
    }
}
