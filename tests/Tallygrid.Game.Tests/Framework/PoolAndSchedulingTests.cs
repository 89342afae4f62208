using System.Collections;
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Framework;

public sealed class PoolAndSchedulingTests : IDisposable
{
    private static readonly Vector2 TemplateScale = new(0.5f, 0.5f);

    private readonly Runtime _runtime;
    private readonly RecordingLog _log;
    private readonly SceneTemplate _template;
    private int _built;

    public PoolAndSchedulingTests()
    {
        _runtime = World.Create(out _log);
        _template = new SceneTemplate("Cell", rt =>
        {
            var obj = rt.CreateObject($"Cell {++_built}");
            obj.AddComponent<Probe>();
            return obj;
        }, TemplateScale);
    }

    public void Dispose() => _runtime.Dispose();

    private ComponentPool Pool(SceneObject container, int amount = 0, bool showLogger = false)
    {
        var pool = _runtime.Add<ComponentPool>("Pool", p =>
        {
            p.amountPool = amount;
            p.poolTemplate = _template;
            p.poolContainer = container.Transform;
            p.showLogger = showLogger;
        });
        _runtime.Frames(1); // first start: pre-creation
        return pool;
    }

    [Fact]
    public void Taking_reuses_free_clones_and_creates_one_only_when_none_is_free()
    {
        var container = _runtime.CreateObject("Container");
        var pool = Pool(container);

        var first = pool.GetObjectPool<Probe>()!;
        var second = pool.GetObjectPool<Probe>()!;
        Assert.NotSame(first, second);
        Assert.Same(container, first.GameObject.Parent);
        Assert.True(first.GameObject.ActiveInHierarchy);

        var elsewhere = _runtime.CreateObject("Elsewhere");
        first.GameObject.SetParent(elsewhere);
        pool.ReturnObjectToPool(first.GameObject);
        Assert.Same(container, first.GameObject.Parent);
        Assert.Same(first, pool.GetObjectPool<Probe>());

        // A clone switched off by other code, or under an inactive parent, counts as free.
        second.GameObject.SetActive(false);
        Assert.Same(second.GameObject, pool.GetGameObjectPool());
        second.GameObject.SetParent(elsewhere);
        elsewhere.SetActive(false);
        Assert.Same(second, pool.GetObjectPool<Probe>());

        Assert.Equal(2, pool.objectsPool.Count);
    }

    [Fact]
    public void Pre_creation_leaves_amount_free_clones_but_only_one_under_an_inactive_container()
    {
        var container = _runtime.CreateObject("Container");
        var pool = Pool(container, amount: 3);
        Assert.Equal(3, pool.objectsPool.Count);
        Assert.All(pool.objectsPool, c => Assert.False(c.ActiveSelf));

        var hidden = _runtime.CreateObject("Hidden", active: false);
        var hiddenPool = Pool(hidden, amount: 3);
        Assert.Single(hiddenPool.objectsPool);
    }

    [Fact]
    public void Returning_all_restores_the_template_scale_and_keeps_the_parent_destroyed_clones_are_dropped()
    {
        var container = _runtime.CreateObject("Container");
        var pool = Pool(container);
        var a = pool.GetGameObjectPool()!;
        var b = pool.GetGameObjectPool()!;
        var c = pool.GetGameObjectPool()!;
        var parent = _runtime.CreateObject("Row");
        a.SetParent(parent);
        a.Transform.LocalScale = new Vector2(1.3f, 1.3f); // left by an animation
        _runtime.DestroyImmediate(b);

        pool.ReturnAllObjectsToPool();

        Assert.Equal([a, c], pool.objectsPool);
        Assert.Equal(TemplateScale, a.Transform.LocalScale);
        Assert.Same(parent, a.Parent);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.GetGameObjectPool());
    }

    [Fact]
    public void Taking_with_a_parent_moves_the_clone_keeping_its_local_placement_and_logs_when_asked()
    {
        var container = _runtime.CreateObject("Container");
        container.Transform.AnchoredPosition = new Vector2(100, 100);
        var pool = Pool(container, showLogger: true);
        var row = _runtime.CreateObject("Row");

        var probe = pool.GetObjectPool<Probe>(row.Transform)!;

        Assert.Same(row, probe.GameObject.Parent);
        Assert.Equal(TemplateScale, probe.Transform.LocalScale);
#if DEBUG
        Assert.Contains("<color=#00E673FF>[GetObjectPool] Has Set Parent Pool</color>", _log.Messages);
#endif
    }

    [Fact]
    public void Removing_the_pool_destroys_its_clones_wherever_they_are()
    {
        var container = _runtime.CreateObject("Container");
        var pool = Pool(container, amount: 2);
        var taken = pool.GetGameObjectPool()!;
        taken.SetParent(_runtime.CreateObject("Row"));
        var clones = pool.objectsPool.ToList();

        _runtime.Destroy(pool.GameObject);
        _runtime.Frames(2);

        Assert.All(clones, c => Assert.True(c.IsDestroyed));
        Assert.Empty(pool.objectsPool);
    }

    [Fact]
    public void A_singleton_is_held_per_runtime_and_reports_a_missing_instance_to_the_platform_log()
    {
        Assert.Null(SaveDataQuitGame.Instance);
        Assert.Contains((LogLevel.Error, "Tallygrid.SaveAndLoadData.SaveDataQuitGame Not Found In Hierarchy"), _log.Entries);

        var mine = _runtime.Add<SaveDataQuitGame>("SaveTrigger");
        using (var other = World.Create(out var otherLog))
        {
            Assert.Null(SaveDataQuitGame.Instance); // the other runtime is current on this thread
            Assert.Single(otherLog.Entries);
        }

        _runtime.Frames(1);
        Assert.Same(mine, SaveDataQuitGame.Instance);

        _runtime.UnloadScene();
        Assert.False(mine.GameObject.IsDestroyed);
        Assert.Same(mine, SaveDataQuitGame.Instance);
    }

    [Fact]
    public void A_copy_under_a_parent_is_switched_off_at_once_removed_by_the_frame_end_and_its_siblings_still_wake()
    {
        _runtime.Add<SaveDataQuitGame>("SaveTrigger");
        var scene = _runtime.CreateObject("Scene", active: false);
        var copy = _runtime.CreateObject("Copy", scene).AddComponent<SaveDataQuitGame>();
        var sibling = _runtime.CreateObject("Sibling", scene).AddComponent<Probe>();

        scene.SetActive(true);

        Assert.False(copy.GameObject.ActiveInHierarchy);
        Assert.Equal(1, sibling.Enables);
        _runtime.Frames(1);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.NotSame(copy, SaveDataQuitGame.Instance);
    }

    [Fact]
    public void The_routine_host_is_created_once_survives_scene_changes_and_reuses_one_in_the_scene()
    {
        var host = RoutineInvoke.Instance;
        Assert.Same(host, RoutineInvoke.Instance);
        _runtime.UnloadScene();
        Assert.False(host.GameObject.IsDestroyed);
        Assert.Same(host, RoutineInvoke.Instance);

        using var other = World.Create(out _);
        var placed = other.Add<RoutineInvoke>("Placed");
        Assert.Same(placed, RoutineInvoke.Instance);
        Assert.True(placed.GameObject.DontDestroyOnLoad);
    }

    [Fact]
    public void Schedule_with_delay_0_runs_on_the_next_frame_not_within_the_call()
    {
        var host = _runtime.Add<Probe>("Host");
        var runs = 0;

        RoutineUtility.Schedule(host, 0f, () => runs++);
        Assert.Equal(0, runs);
        Assert.Same(host, RoutineUtility.behaviour);

        _runtime.Frames(1);
        Assert.Equal(1, runs);
        _runtime.Frames(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Schedule_waits_scaled_time_and_drops_the_task_on_an_inactive_or_deactivated_host()
    {
        var host = _runtime.Add<Probe>("Host");
        var ran = new List<string>();
        _runtime.Time.TimeScale = 0.5f;

        RoutineUtility.Schedule(host, 0.5f, () => ran.Add("late"));
        _runtime.Advance(0.9f);
        Assert.Empty(ran);
        _runtime.Advance(0.1f);
        Assert.Equal(["late"], ran);

        var inactive = _runtime.Add<Probe>("Inactive", active: false);
        RoutineUtility.Schedule(inactive, 0f, () => ran.Add("inactive"));
        Assert.Same(inactive, RoutineUtility.behaviour);
        RoutineUtility.Schedule(host, 0.1f, () => ran.Add("deactivated"));
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        _runtime.Advance(1f);

        Assert.Equal(["late"], ran);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void StopSchedule_stops_every_sequence_of_an_active_host_and_ignores_an_inactive_one()
    {
        var host = _runtime.Add<Probe>("Host");
        var ticks = 0;
        host.StartCoroutine(Forever(() => ticks++));
        RoutineUtility.Schedule(host, 0.1f, () => ticks += 100);

        var inactive = _runtime.Add<Probe>("Inactive", active: false);
        RoutineUtility.StopSchedule(inactive);
        _runtime.Frames(1);
        Assert.Equal(1, ticks);

        RoutineUtility.StopSchedule(host);
        _runtime.Advance(1f);
        Assert.Equal(1, ticks);
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }
}
