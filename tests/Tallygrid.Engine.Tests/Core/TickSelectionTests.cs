using Tallygrid.Engine;

namespace Tallygrid.Engine.Tests.Core;

/// <summary>
/// The runtime calls only the per-frame ticks a component's type overrides; an override made
/// anywhere up the class chain counts, and a method that merely hides a tick is not one.
/// </summary>
public class TickSelectionTests
{
    private class TicksOnUpdate : SceneComponent
    {
        public List<string> Journal { get; set; } = new();

        protected internal override void Update() => Journal.Add($"{Name}.Update");
    }

    /// <summary>Inherits the update and adds a late tick.</summary>
    private sealed class AlsoLate : TicksOnUpdate
    {
        protected internal override void LateUpdate() => Journal.Add($"{Name}.LateUpdate");
    }

    /// <summary>Overrides nothing; its own FixedUpdate hides the base one and is never a tick.</summary>
    private sealed class Hiding : SceneComponent
    {
        public int Calls;

        public new void FixedUpdate() => Calls++;
    }

    private sealed class Physics : SceneComponent
    {
        public List<string> Journal { get; set; } = new();

        protected internal override void FixedUpdate() => Journal.Add($"{Name}.FixedUpdate");
    }

    [Fact]
    public void Each_pass_calls_the_overriding_components_in_activation_order()
    {
        using var rt = TestRuntime.Create(out _);
        var journal = new List<string>();
        rt.CreateObject("a").AddComponent<TicksOnUpdate>(c => c.Journal = journal);
        rt.CreateObject("b").AddComponent<AlsoLate>(c => c.Journal = journal);
        var hiding = rt.CreateObject("c").AddComponent<Hiding>();
        rt.CreateObject("d").AddComponent<Physics>(c => c.Journal = journal);
        rt.CreateObject("e").AddComponent<AlsoLate>(c => c.Journal = journal);

        rt.Tick(0.02f);
        Assert.Equal(new[] { "d.FixedUpdate", "a.Update", "b.Update", "e.Update", "b.LateUpdate", "e.LateUpdate" }, journal);
        Assert.Equal(0, hiding.Calls);

        // A component added between frames joins each pass after the ones activated before it.
        journal.Clear();
        rt.CreateObject("f").AddComponent<Physics>(c => c.Journal = journal);
        rt.Tick(0.02f);
        Assert.Equal(new[] { "d.FixedUpdate", "f.FixedUpdate", "a.Update", "b.Update", "e.Update", "b.LateUpdate", "e.LateUpdate" }, journal);
    }
}
