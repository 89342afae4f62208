using System.Numerics;
using Tallygrid.Engine.UI;

namespace Tallygrid.Engine.Tweening;

/// <summary>
/// Tweens of the UI toolkit's values. Each starts from the value that stands when the tween starts
/// (after its delay), runs on the target's runtime with <see cref="Tween.DefaultEase"/> on scaled
/// time unless told otherwise, and dies silently with its target.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Tweens a canvas group's opacity.</summary>
    public static Tween DOFade(this CanvasGroup group, float to, float duration) =>
        Create(group, group, static g => g.Alpha, static (g, v) => g.Alpha = v, Lerps.Float, to, duration);

    /// <summary>Tweens a graphic's colour, all four channels.</summary>
    public static Tween DOColor(this Graphic graphic, Color to, float duration) =>
        Create(graphic, graphic, static g => g.Color, static (g, v) => g.Color = v, Lerps.Rgba, to, duration);

    /// <summary>Tweens a graphic's opacity only; its red, green and blue stay as they are at each step.</summary>
    public static Tween DOFade(this Graphic graphic, float alpha, float duration) =>
        Create(graphic, graphic, static g => g.Color.a, static (g, v) => g.Color = g.Color.WithAlpha(v), Lerps.Float,
            alpha, duration);

    /// <summary>Tweens an image's fill amount.</summary>
    public static Tween DOFillAmount(this Image image, float to, float duration) =>
        Create(image, image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, Lerps.Float, to, duration);

    /// <summary>Tweens a transform's anchored position (no snapping to whole units).</summary>
    public static Tween DOAnchorPos(this RectTransform transform, Vector2 to, float duration) =>
        Create(transform.GameObject.Runtime, transform, static t => t.AnchoredPosition,
            static (t, v) => t.AnchoredPosition = v, Lerps.Vector, to, duration);

    /// <summary>Tweens a transform's screen (world) position (no snapping to whole units).</summary>
    public static Tween DOMove(this RectTransform transform, Vector2 to, float duration) =>
        Create(transform.GameObject.Runtime, transform, static t => t.WorldPosition,
            static (t, v) => t.WorldPosition = v, Lerps.Vector, to, duration);

    /// <summary>
    /// Turns a transform to <paramref name="degrees"/> the shortest way: never more than half a
    /// turn, whatever the difference in the numbers. The exact <paramref name="degrees"/> are
    /// applied at the end.
    /// </summary>
    public static Tween DORotate(this RectTransform transform, float degrees, float duration)
    {
        var manager = TweenManager.For(transform.GameObject.Runtime);
        return manager.Add(new ValueTween<RectTransform, float>(manager, transform, transform,
            static t => t.Rotation, static (t, v) => t.Rotation = v, Lerps.Float, degrees, duration,
            static (from, to) => from + ShortestTurn(from, to)));
    }

    /// <summary>Tweens a transform's local scale.</summary>
    public static Tween DOScale(this RectTransform transform, Vector2 to, float duration) =>
        Create(transform.GameObject.Runtime, transform, static t => t.LocalScale,
            static (t, v) => t.LocalScale = v, Lerps.Vector, to, duration);

    /// <summary>Tweens a transform's local scale to the same value on both axes.</summary>
    public static Tween DOScale(this RectTransform transform, float to, float duration) =>
        transform.DOScale(new Vector2(to, to), duration);

    /// <summary>Kills every tween of this target (see <see cref="TweenManager.Kill"/>); returns how many.</summary>
    public static int DOKill(this SceneComponent target, bool complete = false) =>
        TweenManager.For(target.Runtime).Kill(target, complete);

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int DOKill(this RectTransform target, bool complete = false) =>
        TweenManager.For(target.GameObject.Runtime).Kill(target, complete);

    /// <summary>The signed turn, in (-180, 180], that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    private static Tween Create<TTarget, T>(SceneComponent owner, TTarget target, Func<TTarget, T> get,
        Action<TTarget, T> set, Func<T, T, float, T> lerp, T to, float duration)
        where TTarget : class
        where T : struct =>
        Create(owner.Runtime, target, get, set, lerp, to, duration);

    private static Tween Create<TTarget, T>(Runtime runtime, TTarget target, Func<TTarget, T> get,
        Action<TTarget, T> set, Func<T, T, float, T> lerp, T to, float duration)
        where TTarget : class
        where T : struct
    {
        var manager = TweenManager.For(runtime);
        return manager.Add(new ValueTween<TTarget, T>(manager, target, target, get, set, lerp, to, duration));
    }
}
