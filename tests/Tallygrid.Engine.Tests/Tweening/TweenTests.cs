/*
 * Drives tweens through a Runtime whose clock moves only when a test calls Tick or Frames, then
 * reads back the tweened value and the tween's state. Most tests use a plain float behind a getter
 * and a setter, and the later ones use the shortcuts on transforms, images and canvas groups.
 * Together they fix the life of a tween: wait out the delay, read the start, apply eased values,
 * write the exact end, run the completion action once and leave the manager. They also cover the
 * ways it can end early, by Kill, by removal of its target or link, or by an exception.
 */
using System.Numerics;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Tests.Core;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A class, so that the getter, the setter and the test all work on the same field.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Keeps the default ease, so tests that check a value part of the way through set Linear or a
    /// named ease themselves.
    /// </summary>
    private static Tween FloatTween(Runtime rt, Box box, float to, float duration) =>
        Tween.To(rt, () => box.Value, v => box.Value = v, to, duration);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    public void A_jump_of_the_clock_lands_on_the_same_state_as_many_small_frames(Ease ease)
    {
        using var jumped = new Runtime();
        using var stepped = new Runtime();
        var a = new Box { Value = 2f };
        var b = new Box { Value = 2f };
        FloatTween(jumped, a, 12f, 0.6f).SetEase(ease);
        FloatTween(stepped, b, 12f, 0.6f).SetEase(ease);

        // One tick of 0.3 s and 18 frames of 1/60 s both reach half of the 0.6 s duration. With
        // OutQuad both boxes stand at 2 + 10 * 0.75 = 9.5.
        jumped.Tick(0.3f);
        stepped.Frames(18, 1f / 60f);

        var expected = 2f + 10f * EaseCurves.Evaluate(ease, 0.5f);
        Assert.Equal(expected, a.Value, 3);
        Assert.Equal(expected, b.Value, 3);

        // The totals of 0.63 s and 38/60 s are both past 0.6 s. The checks below have no
        // tolerance, so the end value itself must be written, not a sum of steps.
        jumped.Tick(0.33f);
        stepped.Frames(20, 1f / 60f);
        Assert.Equal(12f, a.Value);
        Assert.Equal(12f, b.Value);
    }

    [Fact]
    public void The_end_value_is_applied_exactly_and_the_tween_then_lets_go_of_the_value()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 0.3f };
        // OutBack runs past its target before it settles, so a tween that stopped on its last
        // computed value could miss 0.99.
        var tween = FloatTween(rt, box, 0.99f, 0.25f).SetEase(Ease.OutBack);
        rt.Frames(20);
        Assert.Equal(0.99f, box.Value);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenManager.For(rt).ActiveCount);

        // A tween still held by the manager would write 0.99 over this value in the next frames.
        box.Value = 5f;
        rt.Frames(3);
        Assert.Equal(5f, box.Value);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over_and_nothing_is_applied_before()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 0f };
        var tween = FloatTween(rt, box, 10f, 0.3f).SetDelay(0.5f).SetEase(Ease.Linear);

        // After 0.3 s of a 0.5 s delay the tween counts as active but not yet as playing.
        rt.Frames(3, 0.1f);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        box.Value = 4f;                  // changed by someone else during the delay
        rt.Frames(2, 0.1f);              // 0.5 s: the tween starts here, from 4
        Assert.True(tween.IsPlaying);
        Assert.Equal(4f, box.Value, 4);

        // A start value read at creation would have been 0 and would give 5 here instead of 7.
        rt.Frames(1, 0.15f);             // half way: 4 + 6 / 2
        Assert.Equal(7f, box.Value, 3);
    }

    [Fact]
    public void A_jump_past_delay_and_duration_lands_on_the_end_and_completes()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 1f };
        var completed = 0;
        FloatTween(rt, box, 3f, 0.1f).SetDelay(0.2f).OnComplete(() => completed++);
        // The single tick covers the 0.2 s delay and the 0.1 s duration, so time left over from
        // the delay must flow into the tween within the same tick.
        rt.Tick(0.33f);
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void At_time_scale_0_scaled_tweens_stand_still_and_unscaled_ones_run_delay_included()
    {
        using var rt = new Runtime();
        var scaled = new Box();
        var unscaled = new Box();
        var done = new List<string>();
        rt.Time.TimeScale = 0f;
        FloatTween(rt, scaled, 1f, 0.2f).SetDelay(0.1f).OnComplete(() => done.Add("scaled"));
        // SetUpdate(true) puts the tween on unscaled time. Its delay must follow that clock too,
        // or it would never start while the time scale is 0.
        FloatTween(rt, unscaled, 1f, 0.2f).SetDelay(0.1f).SetUpdate(true).OnComplete(() => done.Add("unscaled"));

        rt.Frames(30);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);
        Assert.Equal(new[] { "unscaled" }, done);

        rt.Time.TimeScale = 1f;
        rt.Frames(30);
        Assert.Equal(1f, scaled.Value);
        Assert.Equal(new[] { "unscaled", "scaled" }, done);
    }

    [Fact]
    public void Kill_without_completion_leaves_the_value_where_it_stands_and_never_completes()
    {
        using var rt = new Runtime();
        var box = new Box();
        var completed = 0;
        var tween = FloatTween(rt, box, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        rt.Frames(3, 0.1f);
        // Three steps of 0.1 s on a linear second give about 3, and the range allows for float
        // rounding.
        var standing = box.Value;
        Assert.InRange(standing, 2.9f, 3.1f);

        tween.Kill();
        // Two more seconds would carry a surviving tween to 10, so the unchanged value shows that
        // Kill took effect.
        rt.Frames(20, 0.1f);
        tween.Kill(complete: true);     // too late: a dead tween stays dead

        Assert.Equal(standing, box.Value);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_completion_applies_the_end_and_runs_the_action_once_even_during_the_delay()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 1f };
        var completed = 0;
        var tween = FloatTween(rt, box, 10f, 1f).SetDelay(1f).OnComplete(() => completed++);
        rt.Frames(2);
        // The tween is still waiting and has not read its start, yet the end of 10 must be written
        // at once. The second call finds a dead tween, so the count stays at 1.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        rt.Frames(100, 0.1f);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_completion_action_runs_once_and_may_start_the_next_tween_of_a_chain()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 1f };
        var log = new List<string>();
        // "up 2" requires the end value to be written before the action runs. The action starts a
        // tween from inside the tick, so the manager must accept additions while it is advancing,
        // and the new tween reads 2 as its start.
        FloatTween(rt, box, 2f, 0.2f).OnComplete(() =>
        {
            log.Add($"up {box.Value}");
            FloatTween(rt, box, 1f, 0.2f).OnComplete(() => log.Add($"down {box.Value}"));
        });

        rt.Frames(60);
        Assert.Equal(new[] { "up 2", "down 1" }, log);
        Assert.Equal(0, TweenManager.For(rt).ActiveCount);
    }

    [Fact]
    public void A_tween_whose_target_is_removed_dies_silently()
    {
        using var rt = TestRuntime.Create(out var log);
        var obj = rt.CreateObject("panel");
        var group = obj.AddComponent<CanvasGroup>();
        var completed = false;
        var fade = group.DOFade(0f, 0.5f).OnComplete(() => completed = true);
        var move = obj.Transform.DOAnchorPos(new Vector2(100, 0), 0.5f).OnComplete(() => completed = true);
        rt.Frames(5);

        // Both tweens are cut off part way, one on a component and one on the transform. They
        // share the completed flag, so a completion from either would show.
        rt.Destroy(obj);
        rt.Frames(60);

        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.False(completed);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_value_tween_linked_to_an_object_dies_with_it_and_a_removed_component_stops_its_tween()
    {
        using var rt = new Runtime();
        var box = new Box();
        var owner = rt.CreateObject("owner");
        // A value tween knows only its two delegates, so SetLink is what ties its life to an
        // object.
        var linked = FloatTween(rt, box, 1f, 1f).SetLink(owner);

        var image = rt.CreateObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var fill = image.DOFillAmount(1f, 1f);
        rt.Frames(5);

        rt.Destroy(owner);
        // Only the component goes and its object stays, so the fill tween has to watch the image
        // itself.
        rt.Destroy(image);
        // One frame runs before the snapshot, so the tweens may stop at the next update rather
        // than inside Destroy.
        rt.Frames(1);
        var standing = (box.Value, image.FillAmount);
        rt.Frames(100);

        Assert.False(linked.IsActive);
        Assert.False(fill.IsActive);
        Assert.Equal(standing, (box.Value, image.FillAmount));
    }

    [Fact]
    public void A_tween_that_throws_is_logged_and_killed_while_the_others_go_on()
    {
        using var rt = TestRuntime.Create(out var log);
        var box = new Box();
        var bad = Tween.To(rt, () => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 0.2f);
        var good = FloatTween(rt, box, 1f, 0.2f);
        rt.Frames(30);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, box.Value);
        Assert.False(good.IsActive);
        // Exactly one error is allowed: a broken tween left alive would throw and log again in
        // later frames.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken setter"));
    }

    /// <summary>
    /// The turn is the difference brought to its shortest form: 350 to 10 is +20, so half way is
    /// 360, and 0 to 270 is -90, so half way is -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]    // across 0 forwards, not back through 180
    [InlineData(10f, 350f, 0f)]      // across 0 backwards
    [InlineData(0f, 720f, 0f)]       // two full turns away: stays put
    [InlineData(0f, 270f, -45f)]     // a quarter turn back rather than three forward
    [InlineData(-30f, 30f, 0f)]
    public void Rotation_goes_the_shortest_way_and_lands_on_the_exact_angle(float from, float to, float halfway)
    {
        using var rt = new Runtime();
        var t = rt.CreateObject("dial").Transform;
        t.Rotation = from;
        t.DORotate(to, 0.6f).SetEase(Ease.Linear);
        rt.Tick(0.3f);
        Assert.Equal(halfway, t.Rotation, 2);
        rt.Tick(0.33f);
        // The requested angle is stored as given and not as an equivalent one: the 0 to 270 case
        // ends on 270 although it turned towards -90.
        Assert.Equal(to, t.Rotation);
    }

    [Fact]
    public void Graphic_fade_changes_only_the_alpha_and_colour_tween_all_channels()
    {
        using var rt = new Runtime();
        var obj = rt.CreateObject("label");
        var image = obj.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 1f);
        image.DOFade(0f, 0.2f).SetEase(Ease.Linear);
        rt.Tick(0.1f);
        // The alpha is kept as the fade left it. The fade must read the current colour at each
        // step and replace only alpha, or the red it started with would come back.
        image.Color = new Color(0f, 0f, 1f, image.Color.a);   // someone recolours it mid-fade
        rt.Frames(20);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), image.Color);

        image.DOColor(new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.2f);
        rt.Frames(20);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);
    }

    [Fact]
    public void Position_and_scale_tweens_reach_their_ends()
    {
        using var rt = new Runtime();
        var parent = rt.CreateObject("parent").Transform;
        parent.AnchoredPosition = new Vector2(30, 40);
        var child = rt.CreateObject("child", parent.GameObject).Transform;
        // The target is a world position, so the parent's offset of (30, 40) must be taken out of
        // what the child stores, or it would end at (530, 640).
        child.DOMove(new Vector2(500, 600), 0.2f);
        child.DOScale(2f, 0.2f);
        rt.Frames(20);
        Assert.Equal(500f, child.WorldPosition.X, 3);
        Assert.Equal(600f, child.WorldPosition.Y, 3);
        Assert.Equal(new Vector2(2f, 2f), child.LocalScale);
    }

    [Fact]
    public void Each_runtime_has_its_own_manager_registered_once()
    {
        using var a = new Runtime();
        using var b = new Runtime();
        Assert.Same(TweenManager.For(a), TweenManager.For(a));
        Assert.NotSame(TweenManager.For(a), TweenManager.For(b));

        var box = new Box();
        FloatTween(a, box, 1f, 0.5f).SetEase(Ease.Linear);
        // One second on the other runtime is twice this tween's duration, so a shared manager
        // would have finished it.
        b.Frames(10, 0.1f);
        Assert.Equal(0f, box.Value);
        a.Tick(0.25f);                    // advanced once per frame, not once per For() call
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        using var rt = new Runtime();
        var first = rt.CreateObject("a").Transform;
        var second = rt.CreateObject("b").Transform;
        first.DOScale(3f, 1f);
        first.DOAnchorPos(new Vector2(10, 10), 1f);
        var other = second.DOScale(3f, 1f);
        // DOKill returns how many tweens it stopped. No frame has run yet, so the scale must still
        // be 1, which also shows that the end values are not applied.
        Assert.Equal(2, first.DOKill());
        rt.Frames(100);
        Assert.Equal(Vector2.One, first.LocalScale);
        Assert.Equal(new Vector2(3f, 3f), second.LocalScale);
        Assert.False(other.IsActive);
    }
}
