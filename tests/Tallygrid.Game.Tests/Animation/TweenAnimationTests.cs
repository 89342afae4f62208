/*
 * Pins down how tween animations play, complete and get killed, first for all kinds through
 * AnimationRig and then for the special rules of single kinds. A play that tweens keeps its tween
 * in animTween, reaches the end value, runs the end action and then raises the finish event. A
 * play of zero length or on an inactive object sets the end value at once and skips both. Killing
 * a running tween raises the kill event, drops its end action and clears dataAnimation. Time moves
 * by ticking a Runtime made for each test.
 */
using System.Numerics;
using Kro_Animation;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Tests.Animation;

public class TweenAnimationTests
{
    /// <summary>
    /// Yields one case per name in AnimationRig.Kinds, so a kind added there is tested without a
    /// change here. MemberData needs the member to be static.
    /// </summary>
    public static TheoryData<string> AllKinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in AnimationRig.Kinds)
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_play_runs_to_the_end_value_then_the_end_action_then_the_finish_event(string kind)
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, kind, duration: 0.4f, delay: 0.1f);
        rig.Play();
        Assert.NotNull(rig.Animation.animTween);

        rig.Frames(3, 0.1f);                        // 0.1 s past the delay: a quarter of the way
        var moving = rig.Read();
        Assert.NotEqual(rig.Start, moving);
        Assert.NotEqual(rig.End, moving);

        // Another 1 s, well past the 0.5 s that delay and duration add up to. The start entry is
        // filtered out below because not all kinds raise it.
        rig.Frames(10, 0.1f);
        rig.AssertAt(rig.End, 4);
        Assert.Equal(new[] { "end", "finish" }, rig.Journal.Where(j => j != "start"));
        Assert.Null(rig.Animation.animTween);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_play_of_zero_length_sets_the_end_value_at_once_and_never_runs_the_end(string kind)
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, kind, duration: 0f, delay: 0f);
        rig.Play();
        rig.AssertAt(rig.End, 4);
        Assert.Null(rig.Animation.animTween);

        // Half a second of frames shows that the end action and the events are skipped for good
        // and not just put off.
        rig.Frames(30);
        Assert.DoesNotContain("end", rig.Journal);
        Assert.DoesNotContain("finish", rig.Journal);
        Assert.DoesNotContain("kill", rig.Journal);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_play_on_an_inactive_object_sets_the_end_value_at_once_and_never_runs_the_end(string kind)
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, kind, duration: 0.5f, delay: 0.2f, active: false);
        rig.Play();
        rig.AssertAt(rig.End, 4);
        Assert.Null(rig.Animation.animTween);

        // Switching the object on later must not start the tween that was skipped; 60 frames cover
        // its 0.2 s delay and 0.5 s duration.
        rig.Object.SetActive(true);
        rig.Frames(60);
        Assert.DoesNotContain("end", rig.Journal);
        Assert.DoesNotContain("finish", rig.Journal);
    }

    [Fact]
    public void An_immediate_play_leaves_a_running_tween_alone()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.ScaleKind, duration: 0.5f);
        rig.Play();
        var running = rig.Animation.animTween;
        rig.Frames(6);

        // A zero duration makes the second call an immediate play. It must not replace the tween
        // in progress, so its own end action is lost while the first one still runs, and the
        // running tween brings the scale to the end value.
        rig.Animation.animDuration = 0f;
        rig.Animation.Play(() => rig.Journal.Add("second end"));
        Assert.Same(running, rig.Animation.animTween);
        Assert.True(running!.IsActive);

        rig.Frames(60);
        Assert.Equal(new[] { "end", "finish" }, rig.Journal);
        rig.AssertAt(rig.End);
    }

    [Fact]
    public void Playing_a_scale_tween_twice_fires_the_kill_event_once_and_runs_only_the_second_end_action()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.ScaleKind, duration: 0.3f);
        rig.Animation.SetData("input");
        rig.Animation.Play(() => rig.Journal.Add("first end"));
        // Five frames are about 0.083 s of 0.3 s, so the first tween is still running and the
        // second play has to kill it.
        rig.Frames(5);
        rig.Animation.Play(() => rig.Journal.Add("second end"));
        Assert.Null(rig.Animation.dataAnimation);     // cleared by the stop of the first

        rig.Frames(60);
        Assert.Equal(new[] { "kill", "second end", "finish" }, rig.Journal);
        rig.AssertAt(rig.End);
    }

    [Fact]
    public void Kill_on_an_idle_animation_fires_nothing_and_keeps_the_data()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.FillKind);
        rig.Animation.SetData(42);
        // With no tween running the call has no effect: no kill event, and the data stays. The
        // same holds after completion further down, whereas killing a running tween clears the
        // data.
        rig.Animation.KillAnimation();
        Assert.Empty(rig.Journal);
        Assert.Equal(42, rig.Animation.dataAnimation);

        rig.Play();
        rig.Frames(60);
        rig.Animation.KillAnimation();                // completed: idle again
        Assert.Equal(new[] { "end", "finish" }, rig.Journal);
        Assert.Equal(42, rig.Animation.dataAnimation);
    }

    [Fact]
    public void Kill_on_a_running_animation_stops_it_where_it_stands_without_its_end()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.AnchoredKind, duration: 1f);
        rig.Animation.SetData("x");
        rig.Play();
        // About half of the 1 s has run, so the object stands between start and end. The 3 s of
        // frames after the kill must not move it.
        rig.Frames(5, 0.1f);
        rig.Animation.KillAnimation();
        var standing = rig.Read();

        rig.Frames(30, 0.1f);
        Assert.Equal(standing, rig.Read());
        Assert.Equal(new[] { "start", "kill" }, rig.Journal);
        Assert.Null(rig.Animation.dataAnimation);
        Assert.Null(rig.Animation.animTween);
    }

    [Fact]
    public void An_end_action_that_plays_again_keeps_the_new_tween_and_fires_no_kill()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.ScaleKind, duration: 0.2f);
        var plays = 0;
        // Replays itself from the end action, so each of the first two completed tweens hands over
        // to a new one; the third call would stop the chain.
        void Again()
        {
            plays++;
            if (plays < 3)
            {
                rig.Animation.Play(Again);
            }
        }

        rig.Animation.Play(Again);
        // 30 frames are 0.5 s: two tweens of 0.2 s are over and the third is under way. Completing
        // a tween must therefore not clear the one its end action has just stored in animTween,
        // nor count the finished one as killed.
        rig.Frames(30);                     // two tweens done, the third running
        Assert.Equal(2, plays);
        Assert.NotNull(rig.Animation.animTween);
        Assert.True(rig.Animation.animTween!.IsActive);
        Assert.DoesNotContain("kill", rig.Journal);

        rig.Animation.KillAnimation();
        Assert.Equal("kill", rig.Journal[^1]);
    }

    /// <summary>
    /// The kinds marked true run on unscaled time and finish while the game is paused. The others
    /// do not leave their start value, although 1 s of frames exceeds the 0.4 s needed.
    /// </summary>
    [Theory]
    [InlineData(AnimationRig.ScaleKind, true)]
    [InlineData(AnimationRig.ColorKind, true)]
    [InlineData(AnimationRig.AnchoredKind, true)]
    [InlineData(AnimationRig.CanvasGroupKind, false)]
    [InlineData(AnimationRig.FillKind, false)]
    [InlineData(AnimationRig.MoveToTargetKind, false)]
    [InlineData(AnimationRig.RotationKind, false)]
    public void At_time_scale_0_only_scale_colour_and_anchored_position_tweens_run(string kind, bool runs)
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, kind, duration: 0.3f, delay: 0.1f);
        rt.Time.TimeScale = 0f;
        rig.Play();
        rig.Frames(60);
        if (runs)
        {
            rig.AssertAt(rig.End, 4);
            Assert.Contains("finish", rig.Journal);
        }
        else
        {
            rig.AssertAt(rig.Start, 4);
            Assert.DoesNotContain("finish", rig.Journal);
        }
    }

    [Fact]
    public void The_first_start_plays_without_an_end_action_when_asked_to()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.ScaleKind, duration: 0.2f);
        var idle = AnimationRig.Create(rt, AnimationRig.ScaleKind, duration: 0.2f);
        // Set before the first tick, so the animation plays by itself when it starts. The second
        // rig leaves the flag alone and stays at its start value until it is played by a call.
        rig.Animation.isPlayStart = true;
        rig.Frames(30);
        rig.AssertAt(rig.End);
        Assert.Equal(new[] { "finish" }, rig.Journal);
        idle.AssertAt(idle.Start);

        idle.Animation.In_KroAnimation_PlayNoCallback();
        idle.Frames(30);
        idle.AssertAt(idle.End);
        Assert.Equal(new[] { "finish" }, idle.Journal);
    }

    [Theory]
    [InlineData(0.99f, true, false)]
    [InlineData(1f, true, true)]
    [InlineData(0.99f, false, false)]
    [InlineData(1f, false, true)]
    public void A_canvas_group_takes_input_only_at_full_opacity(float alpha, bool tweened, bool takesInput)
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.CanvasGroupKind, duration: tweened ? 0.2f : 0f);
        var fade = (KroTweenCanvasGroup)rig.Animation;
        var group = fade.GetCanvas;
        group.Alpha = 0.5f;
        // Both flags start as the opposite of the expected result, so a group left untouched would
        // fail. The limit is exact: at 0.99 the group still takes no input.
        group.Interactable = !takesInput;
        group.BlocksRaycasts = !takesInput;
        fade.alphaValue = alpha;
        bool? flagsAtEndAction = null;
        fade.Play(() => flagsAtEndAction = group.Interactable);
        rig.Frames(30);

        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(takesInput, group.Interactable);
        Assert.Equal(takesInput, group.BlocksRaycasts);
        // An immediate play runs no end action, so flagsAtEndAction stays null there. In the
        // tweened case the action still sees the old flags, so code in an end action cannot count
        // on them being updated.
        if (tweened)
        {
            Assert.Equal(!takesInput, flagsAtEndAction);   // the flags follow after the end action
        }
    }

    [Fact]
    public void A_canvas_group_that_keeps_its_input_flags_is_never_touched_and_a_missing_group_is_added()
    {
        using var rt = new Runtime();
        var obj = rt.CreateObject("panel");
        var fade = obj.AddComponent<KroTweenCanvasGroup>(x =>
        {
            x.alphaValue = 1f;
            // With this flag set, input stays off even at full opacity, where the group would
            // otherwise switch it on.
            x.prevCanvasInteractable = true;
            x.animDuration = 0.2f;
        });
        // No group was given, so the getter adds one to the object and stores it in target.
        var group = fade.GetCanvas;
        Assert.Same(group, obj.GetComponent<CanvasGroup>());
        Assert.Same(group, fade.target);
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        fade.Play(null);
        rt.Tick(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void A_move_to_target_lands_where_the_target_stands_at_the_end_and_kill_z_ends_at_depth_0()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.MoveToTargetKind, duration: 0.3f);
        var move = (KroTweenMoveToTarget)rig.Animation;
        move.killZ = true;
        rig.Play();
        rig.Frames(6);
        // Moved at about 0.1 s of 0.3 s. The tween has to follow the target's current place, or it
        // would land on the old (400, 300).
        move.target!.AnchoredPosition = new Vector2(450, 350);      // the goal moves on mid-way
        rig.Frames(30);

        rig.AssertAt(new[] { 450f, 350f });
        Assert.Equal(new Vector3(450, 350, 0), move.EndPosition);

        move.target.AnchoredPosition = new Vector2(50, 60);
        // An immediate play uses the target's current place as well, without waiting for a tick.
        move.animDuration = 0f;
        move.Play(null);
        rig.AssertAt(new[] { 50f, 60f });
        Assert.Equal(new Vector3(50, 60, 0), move.EndPosition);
    }

    [Fact]
    public void A_colour_tween_fires_its_start_event_only_when_it_tweens_and_can_follow_the_graphic_colour()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.ColorKind, duration: 0f);
        var tint = (KroTweenGraphicColor)rig.Animation;
        // An immediate play of this kind raises no start event, unlike that of an anchored move.
        rig.Play();
        Assert.Empty(rig.Journal);

        tint.graphic!.Color = new Color(0.9f, 0.1f, 0.3f, 1f);
        // Following takes red, green and blue from the graphic and alpha from colorValue, giving
        // (0.9, 0.1, 0.3) with 0.4. The result is also written back to colorValue, so the black
        // set below is gone after the play.
        tint._followColorGraphic = true;
        tint.colorValue = new Color(0f, 0f, 0f, 0.4f);
        tint.animDuration = 0.2f;
        rig.Play();
        Assert.Equal(new[] { "start" }, rig.Journal);
        rig.Frames(30);
        Assert.Equal(new Color(0.9f, 0.1f, 0.3f, 0.4f), tint.graphic.Color);
        Assert.Equal(new Color(0.9f, 0.1f, 0.3f, 0.4f), tint.colorValue);
    }

    [Fact]
    public void A_colour_tween_without_a_graphic_does_nothing_at_all()
    {
        using var rt = new Runtime();
        var tint = rt.CreateObject("x").AddComponent<KroTweenGraphicColor>(x => x.animDuration = 0.2f);
        var fired = 0;
        tint.onStartAnimationEvent.AddListener(() => fired++);
        tint.onFinishAnimationEvent.AddListener(() => fired++);
        // With graphic left null, the play yields no events, no end action and no tween.
        tint.Play(() => fired++);
        rt.Tick(0.3f);
        Assert.Equal(0, fired);
        Assert.Null(tint.animTween);
    }

    [Fact]
    public void An_anchored_move_fires_its_start_event_on_every_play_the_immediate_one_included()
    {
        using var rt = new Runtime();
        var rig = AnimationRig.Create(rt, AnimationRig.AnchoredKind, duration: 0f);
        // The immediate play adds the first start and nothing more; the tweened one adds start,
        // end and finish.
        rig.Play();
        rig.Animation.animDuration = 0.2f;
        rig.Play();
        rig.Frames(30);
        Assert.Equal(new[] { "start", "start", "end", "finish" }, rig.Journal);
    }

    [Fact]
    public void A_rotation_reaches_its_world_angle_under_a_turned_parent_the_short_way()
    {
        using var rt = new Runtime();
        var parent = rt.CreateObject("parent");
        parent.Transform.Rotation = 30f;
        var child = rt.CreateObject("child", parent);
        // Rotation is relative to the parent: 300 under 30 faces 330 in the world. The world
        // target 90 means 90 - 30 = 60 locally, which is 120 degrees forwards or 240 back.
        child.Transform.Rotation = 300f;
        var turn = child.AddComponent<KroTweenRotation>(x =>
        {
            x.targetRotation = child.Transform;
            x.rotationValue = new Vector3(0, 0, 90);
            x.animDuration = 0.3f;
            x.ease = Ease.Linear;
        });
        turn.Play(null);
        rt.Tick(0.15f);
        Assert.Equal(360f, child.Transform.Rotation, 2);   // half of 300 -> 420 (= 60): forwards, not back through 180
        // 0.35 s in total passes the 0.3 s duration; the end is then reported as 60 and not as
        // 420.
        rt.Tick(0.2f);
        Assert.Equal(60f, child.Transform.Rotation, 4);
    }

    [Fact]
    public void A_rotate_loop_turns_per_physics_step_only_while_active()
    {
        using var rt = new Runtime();
        var obj = rt.CreateObject("spinner");
        var loop = obj.AddComponent<RotateLoop>(x => x._value = new Vector3(0, 0, 3));
        Assert.True(loop._isUpdate);
        rt.Tick(0.1f);                                 // five physics steps of 0.02 s
        // 3 degrees per step times 5 steps gives 15.
        Assert.Equal(15f, obj.Transform.Rotation, 3);

        // The tick while inactive adds no turn, so two active ticks give 2 * 15 = 30 and not 45.
        obj.SetActive(false);
        Assert.False(loop._isUpdate);
        rt.Tick(0.1f);
        obj.SetActive(true);
        rt.Tick(0.1f);
        Assert.Equal(30f, obj.Transform.Rotation, 3);
    }
}
