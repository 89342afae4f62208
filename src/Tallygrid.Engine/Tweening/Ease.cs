/*
 * Turns a tween's linear progress into the eased share that Tween.Advance hands to Apply as the
 * interpolation factor. Evaluate settles both ends first, then picks one formula per Ease value,
 * with the bounce curves all built from the private OutBounce. Nothing is stored between calls, so
 * the result depends only on the arguments. Back and Elastic results can leave 0..1, so the
 * interpolation must accept such factors.
 */
namespace Tallygrid.Engine.Tweening;

/// <summary>
/// Easing curves: how a tween's progress (0 to 1 of its duration) maps to the share of the way
/// from its start value to its end value. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both. Back overshoots, Elastic springs, Bounce bounces.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Being the zero value, this is what default(Ease) gives, whereas a tween with no ease set
    /// uses Tween.DefaultEase.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
    InExpo,
    OutExpo,
    InOutExpo,
}

/// <summary>The curves behind <see cref="Ease"/>.</summary>
public static class EaseCurves
{
    /// <summary>
    /// Sets the depth of the overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack peaks
    /// at about 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves each half's output, so the larger factor keeps its overshoot near 0.1 as
    /// well.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t rather than a length of time: one swing takes 3 units, or 0.3 of the
    /// duration.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The share of the way covered at <paramref name="t"/> (clamped to 0..1). Every curve gives
    /// exactly 0 at 0 and exactly 1 at 1, so a tween starts on its start value and lands on its end.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation so that NaN also returns 0.
        if (!(t > 0f))
        {
            return 0f;
        }

        // The exponential formulas miss their ends slightly (OutExpo would give about 0.999 at 1),
        // so the exact 1 has to come from here.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Square(t * t);
            case Ease.OutQuart: return 1f - Square(Square(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Square(t * t) : 1f - Square(Square(-2f * t + 2f)) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }

            case Ease.InOutBack:
                return t < 0.5f
                    ? Square(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                    : (Square(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half runs a full bounce at double speed and half height: t = 0.25 gives (1
                // - OutBounce(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // An undefined enum value recurses once; this ends only because DefaultEase has its
            // own case above.
            default: return Evaluate(Tween.DefaultEase, t);
        }
    }

    private static float Square(float v) => v * v;

    private static float Cube(float v) => v * v * v;

    private static float OutBounce(float t)
    {
        // Equals d squared, so the first parabola reaches exactly 1 at t = 1/d; changing either
        // constant alone breaks the joins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the parabola on its low point, 0.75 at t = 1.5/d; at both edges the offset
            // is 0.5/d, adding 0.25 to meet its neighbours at 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
