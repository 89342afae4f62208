/*
 * Checks the calendar's gift box in a bare runtime, driven by ticked frames. Build makes the box
 * under a sized root, and the tests watch which of the two child faces, Closed or Opened, is
 * active. The look can be set at once or reached through a timed opening, and setting it at once
 * must cancel an opening under way.
 */
using System.Numerics;
using Kro_Calendar;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;

namespace Tallygrid.Game.Tests.Calendar;

public sealed class GiftBoxTests
{
    /// <summary>
    /// One frame is ticked before the box is handed over. The caller disposes the runtime.
    /// </summary>
    private static (Runtime Rt, GiftBoxObtainRewards Gift, GiftBoxLook Look) Build()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("Root");
        root.Transform.SizeDelta = new Vector2(800f, 400f);
        var gift = GiftBoxBuilder.Build(rt, "Gift", root, new Vector2(0.5f, 0.5f), 160f);
        rt.Tick(1f / 60f);
        return (rt, gift, gift.GameObject.GetComponent<GiftBoxLook>()!);
    }

    private static bool ClosedShown(GiftBoxObtainRewards g) => g.GameObject.Find("Closed")!.ActiveSelf;

    private static bool OpenedShown(GiftBoxObtainRewards g) => g.GameObject.Find("Opened")!.ActiveSelf;

    [Fact]
    public void Setup_writes_the_threshold_and_the_immediate_looks_swap_the_faces()
    {
        var (rt, gift, _) = Build();
        using var owned = rt;
        gift.Setup(30);
        Assert.Equal(30, gift.ValueCanObtainRewards);
        Assert.Equal("30", gift.valueCanObtainRewardsText!.Value);
        Assert.Same(gift.Transform, gift.GetRect);

        Assert.True(ClosedShown(gift) && !OpenedShown(gift));
        gift.VisibleCompletedObjsImmediately(true);
        Assert.True(OpenedShown(gift) && !ClosedShown(gift));
        gift.VisibleCompletedObjsImmediately(false);
        Assert.True(ClosedShown(gift) && !OpenedShown(gift));
    }

    [Fact]
    public void The_opening_wobbles_the_closed_box_then_pops_the_opened_one_and_settles()
    {
        var (rt, gift, look) = Build();
        using var owned = rt;
        var opened = 0;
        look.onOpened.AddListener(() => opened++);
        var body = gift.GameObject.Find("Body")!.Transform;

        gift.PlayCompleteAnimation();
        var turned = false;
        // These 15 frames cover 0.25 s. The rotation is sampled on each one, because a wobble
        // passes through zero and a single reading could miss it.
        for (var i = 0; i < 15; i++)
        {
            rt.Tick(1f / 60f);
            turned |= MathF.Abs(body.Rotation) > 1f;
        }

        Assert.True(turned, "the closed box wobbles first");
        Assert.True(ClosedShown(gift));
        // At about 0.45 s the faces have swapped, but the pop has not yet settled at scale one.
        rt.Tick(0.2f);
        Assert.True(OpenedShown(gift) && !ClosedShown(gift));
        Assert.True(body.LocalScale.X < 1f || body.LocalScale.X > 1f, "the opened face pops in");
        // A further 0.67 s lets the animation end; scale and rotation must then be exact, and the
        // event must have fired once.
        for (var i = 0; i < 40; i++)
        {
            rt.Tick(1f / 60f);
        }

        Assert.Equal(1, opened);
        Assert.Equal(Vector2.One, body.LocalScale);
        Assert.Equal(0f, body.Rotation);
        Assert.True(look.IsOpened && !look.IsOpening);
    }

    [Fact]
    public void A_month_change_during_the_opening_stops_it_on_the_look_asked_for()
    {
        var (rt, gift, look) = Build();
        using var owned = rt;
        gift.PlayCompleteAnimation();
        // At 0.1 s the opening is still in its wobble, with the closed face showing.
        rt.Tick(0.1f);
        gift.VisibleCompletedObjsImmediately(false);
        // One more second goes well past the 0.45 s by which an opening left running has swapped
        // the faces, so a closed box here proves it was stopped.
        for (var i = 0; i < 60; i++)
        {
            rt.Tick(1f / 60f);
        }

        Assert.True(ClosedShown(gift) && !OpenedShown(gift));
        Assert.False(look.IsOpened);
        Assert.Equal(Vector2.One, gift.GameObject.Find("Body")!.Transform.LocalScale);
    }
}
