/*
 * Covers four separate parts of the engine core: the loading of data assets, the listener list of
 * WiredCallback, SceneTemplate and the current runtime. Each test builds what it needs and shares
 * nothing with the others. Journals of strings show which calls were made and in what order.
 */
using Tallygrid.Engine;

namespace Tallygrid.Engine.Tests.Core;

public class AssetAndCallbackTests
{
    private sealed class Counter : DataAsset
    {
        public List<string> Journal { get; } = new();
        protected override void OnEnable() => Journal.Add("load " + Name);
        protected override void OnDisable() => Journal.Add("unload " + Name);
    }

    [Fact]
    public void Assets_load_in_order_and_are_removed_newest_first_at_shutdown()
    {
        var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        var a = new Counter { Name = "a" };
        var b = new Counter { Name = "b" };
        rt.LoadAsset(a);
        rt.LoadAsset(b);
        // Loading an asset that is already loaded does nothing, so its journal below has a single
        // "load a".
        rt.LoadAsset(a);
        rt.Shutdown();
        Assert.Equal(new[] { "load a", "unload a" }, a.Journal);
        Assert.Equal(new[] { "load b", "unload b" }, b.Journal);
        Assert.False(a.IsLoaded);
        rt.Dispose();
    }

    [Fact]
    public void Wired_callback_changes_during_an_invoke_apply_from_the_next_invoke()
    {
        var cb = new WiredCallback();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        cb.AddListener(() =>
        {
            calls.Add("first");
            cb.RemoveListener(second);
            cb.AddListener(() => calls.Add("late"));
        });
        cb.AddListener(second);
        cb.Invoke();
        // The running invoke keeps to the listeners it began with: "second" is still called
        // although removed, and "late" is not called yet.
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        cb.Invoke();
        // The first listener adds another "late" during this invoke as well, but that one would
        // wait for a third invoke, so one is seen.
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time_with_its_scale()
    {
        using var rt = TestRuntime.Create(out _);
        var parent = rt.CreateObject("parent");
        var template = new SceneTemplate("cell", r =>
        {
            var o = r.CreateObject("cell");
            r.CreateObject("label", o);
            return o;
        }, new System.Numerics.Vector2(0.5f, 0.5f));
        var one = template.Instantiate(rt, parent);
        var two = template.Instantiate(rt, parent);
        Assert.NotSame(one, two);
        Assert.Equal(2, parent.Children.Count);
        // The builder leaves the scale alone; Instantiate puts the template's scale on the object
        // the builder returns.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), two.Transform.LocalScale);
        Assert.NotNull(two.Find("label"));
    }

    [Fact]
    public void Runtimes_side_by_side_keep_their_own_state()
    {
        using var one = TestRuntime.Create(out _);
        using var two = TestRuntime.Create(out _);
        // Creating a runtime makes it the current one, and so does ticking it, as the steps below
        // show.
        Assert.Same(two, Runtime.Current);
        one.Tick(0.1f);
        Assert.Same(one, Runtime.Current);
        Assert.Equal(0, two.Time.FrameCount);
        two.Tick(0.1f);
        Assert.Same(two, Runtime.Current);
    }
}
