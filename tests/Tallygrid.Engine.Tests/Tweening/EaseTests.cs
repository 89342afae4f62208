/*
 * Pins the numbers that EaseCurves.Evaluate returns, in two passes. A sweep over the whole Ease
 * enum checks the end points, the clamping outside 0 to 1 and a loose bound in between, while a
 * handwritten table checks exact values at chosen times. A last test ties the ease carried by a
 * new tween to the static default.
 */
using Tallygrid.Engine.Tweening;

namespace Tallygrid.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// The cases come from the enum at run time, so a new Ease member is swept without an edit
    /// here, while the table of known points needs its own row.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_exactly_at_0_ends_exactly_at_1_and_stays_finite(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Times outside the range must clamp to the end values: -0.5 gives 0 and 1.5 gives 1.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
        for (var i = 1; i < 100; i++)
        {
            var v = EaseCurves.Evaluate(ease, i / 100f);
            // The bound is wider than 0 to 1 because some curves overshoot: InBack gives
            // -0.0876975 at 0.5 and OutBack 1.0876975.
            Assert.True(float.IsFinite(v) && v > -0.5f && v < 1.5f, $"{ease} at {i / 100f} gave {v}");
        }
    }

    /// <summary>
    /// InOutQuad shows both halves of a mirrored curve: 2 * 0.25 * 0.25 = 0.125 at 0.25, and 1 -
    /// 0.125 = 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void The_default_ease_is_out_quad_for_new_tweens()
    {
        using var rt = new Runtime();
        var v = 0f;
        var tween = Tween.To(rt, () => v, x => v = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
    }
}
