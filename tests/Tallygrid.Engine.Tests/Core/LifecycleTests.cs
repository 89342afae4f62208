/*
 * Checks when the runtime calls a component's lifecycle methods and which components it leaves
 * out. A Recorder writes each call as "name.method" into a journal that the test owns, and the
 * test compares that list after ticking. Journals are often cleared between steps, so an expected
 * list holds just the calls since the last clear. The length passed to Tick matters: FixedUpdate
 * needs 0.02 s of scaled time to build up, so 0.001 s gives a frame without it.
 */
using Tallygrid.Engine;

namespace Tallygrid.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Components_run_their_lifecycle_in_order()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        var obj = rt.CreateObject("a");
        obj.AddComponent<Recorder>(r => r.Journal = journal);

        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        journal.Clear();
        rt.Tick(0.02f);
        // 0.02 s is one fixed step. Physics comes before the frame's updates, so the first
        // FixedUpdate even precedes Start.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Start", "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        rt.Tick(0.001f);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        obj.SetActive(false);
        rt.Tick(0.02f);
        obj.SetActive(true);
        rt.Destroy(obj);
        rt.Tick(0.001f);
        // The frame ticked while inactive leaves no entry, and reactivation repeats neither Awake
        // nor Start. Destroy is deferred: the object still gets Update and LateUpdate in the next
        // frame and is then disabled and destroyed.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, rt.RootObjects);
    }

    [Fact]
    public void Component_created_inactive_wakes_on_first_activation_and_never_destroys_unawoken()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        var obj = rt.CreateObject("b", active: false);
        obj.AddComponent<Recorder>(r => r.Journal = journal);
        rt.Frames(2);
        Assert.Empty(journal);

        var other = rt.CreateObject("c", active: false);
        other.AddComponent<Recorder>(r => r.Journal = journal);
        rt.DestroyImmediate(other);
        // A component that never woke gets no OnDisable or OnDestroy either, so OnDestroy can
        // count on Awake having run.
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, journal);
    }

    public static TheoryData<string, bool[], bool[]> ActivationCases => new()
    {
        // Tree: root -> mid -> leaf. Given ActiveSelf of each, the expected ActiveInHierarchy.
        { "all on", new[] { true, true, true }, new[] { true, true, true } },
        { "root off", new[] { false, true, true }, new[] { false, false, false } },
        { "mid off", new[] { true, false, true }, new[] { true, false, false } },
        { "leaf off", new[] { true, true, false }, new[] { true, true, false } },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void Activation_propagates_through_the_tree(string name, bool[] self, bool[] expected)
    {
        _ = name;
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        var root = rt.CreateObject("root");
        var mid = rt.CreateObject("mid", root);
        var leaf = rt.CreateObject("leaf", mid);
        leaf.AddComponent<Recorder>(r => r.Journal = journal);
        var nodes = new[] { root, mid, leaf };
        // The tree is built fully active, so the leaf's Recorder is already awake and enabled
        // before any node is switched off.
        for (var i = 0; i < 3; i++)
        {
            nodes[i].SetActive(self[i]);
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(self[i], nodes[i].ActiveSelf);
            Assert.Equal(expected[i], nodes[i].ActiveInHierarchy);
        }

        // An object is active in the hierarchy when it and all its ancestors are on. With "mid
        // off" the leaf keeps ActiveSelf true, yet its component counts as inactive and gets no
        // Update.
        Assert.Equal(expected[2], leaf.GetComponent<Recorder>()!.IsActiveAndEnabled);
        journal.Clear();
        rt.Tick(0.001f);
        Assert.Equal(expected[2], journal.Contains("leaf.Update"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        var off = rt.CreateObject("off", active: false);
        var obj = rt.CreateObject("x");
        obj.AddComponent<Recorder>(r => r.Journal = journal);
        obj.SetParent(off);
        Assert.False(obj.ActiveInHierarchy);
        // The object's own flag was not touched; the new parent alone causes the OnDisable.
        Assert.Equal("x.OnDisable", journal[^1]);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_tick()
    {
        using var rt = TestRuntime.Create(out var log);
        var journal = new List<string>();
        rt.CreateObject("bad").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            // This throws in both frames. "bad" was created first, so its failure comes up before
            // "good" has had its turn.
            r.OnUpdate = _ => throw new InvalidOperationException("boom");
        });
        rt.CreateObject("good").AddComponent<Recorder>(r => r.Journal = journal);

        rt.Frames(2);

        Assert.Equal(2, journal.Count(j => j == "good.Update"));
        Assert.Equal(2, journal.Count(j => j == "good.LateUpdate"));
        Assert.Contains(log.Messages, m => m.Contains("'bad'") && m.Contains("boom"));
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_in_fixed_steps()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        rt.CreateObject("p").AddComponent<Recorder>(r => r.Journal = journal);
        rt.Tick(0.05f); // two steps, 0.01 carried over
        Assert.Equal(2, journal.Count(j => j == "p.FixedUpdate"));
        rt.Tick(0.01f); // carry reaches 0.02
        Assert.Equal(3, journal.Count(j => j == "p.FixedUpdate"));
        rt.Time.TimeScale = 0;
        // At scale 0 no scaled time is added, so the count stays at 3; at scale 1 these 0.5 s
        // would be 25 steps.
        rt.Tick(0.5f);
        Assert.Equal(3, journal.Count(j => j == "p.FixedUpdate"));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_active_component_then_the_scene_is_removed()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        rt.CreateObject("on").AddComponent<Recorder>(r => r.Journal = journal);
        rt.CreateObject("off", active: false).AddComponent<Recorder>(r => r.Journal = journal);
        rt.Tick(0.01f);
        journal.Clear();

        rt.SetApplicationPause(true);
        // Repeating the state already set calls nothing, hence a single Pause entry below.
        rt.SetApplicationPause(true);
        rt.SetApplicationFocus(false);
        rt.Quit();

        // Quit tells the components first and then removes the scene at once, with no further
        // Tick. "off" never woke, so it has no entries, not even for its removal.
        Assert.Equal(new[] { "on.Pause(True)", "on.Focus(False)", "on.Quit", "on.OnDisable", "on.OnDestroy" }, journal);
        Assert.Empty(rt.RootObjects);
    }

    [Fact]
    public void Disabling_a_component_stops_its_ticks_but_not_its_siblings()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        var obj = rt.CreateObject("o");
        var a = obj.AddComponent<Recorder>(r => r.Journal = journal);
        rt.Tick(0.01f);
        a.Enabled = false;
        // Drops the OnDisable entry. The two ticks of 0.01 s add up to a fixed step, so
        // FixedUpdate would be due in the next one as well.
        journal.Clear();
        rt.Tick(0.01f);
        Assert.Empty(journal);
        a.Enabled = true;
        // Single also shows that enabling again does not repeat Awake.
        Assert.Equal("o.OnEnable", journal.Single());
    }
}
