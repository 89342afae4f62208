/*
 * Gives the tween tests one shape for seven kinds of animation, so a single test body can run on
 * each of them. Create builds a canvas with an object, adds the component of the chosen kind, and
 * pairs it with a read function and the known start and end values. A test then calls Play, moves
 * time with Frames and compares through AssertAt, while the listeners added by the constructor
 * write start, finish and kill to the journal.
 */
using System.Numerics;
using Kro_Animation;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Tests.Animation;

/// <summary>
/// One tween animation kind set up on an object "anim" with a start value, an end value and a way
/// to read the animated value, plus a journal of what its play fired.
/// </summary>
internal sealed class AnimationRig
{
    /// <summary>
    /// The names are constants because tests use them as attribute arguments and Create uses them
    /// as case labels.
    /// </summary>
    public const string CanvasGroupKind = "canvas group";
    public const string ColorKind = "colour";
    public const string FillKind = "fill";
    public const string AnchoredKind = "anchored position";
    public const string MoveToTargetKind = "move to target";
    public const string RotationKind = "rotation";
    public const string ScaleKind = "scale";

    /// <summary>
    /// The all-kinds theories run over this list. A new kind needs an entry here and a case in
    /// Create, which throws for a name it does not know.
    /// </summary>
    public static readonly string[] Kinds =
        { CanvasGroupKind, ColorKind, FillKind, AnchoredKind, MoveToTargetKind, RotationKind, ScaleKind };

    private AnimationRig(Runtime runtime, SceneObject obj, KroTweenAnimation animation, Func<float[]> read, float[] start, float[] end)
    {
        Runtime = runtime;
        Object = obj;
        Animation = animation;
        Read = read;
        Start = start;
        End = end;
        // Attached before any play, so the journal holds the events from the first one on. Some
        // kinds, such as scale and fill, leave no start entry when played.
        animation.onStartAnimationEvent.AddListener(() => Journal.Add("start"));
        animation.onFinishAnimationEvent.AddListener(() => Journal.Add("finish"));
        animation.onKillAnimationEvent.AddListener(() => Journal.Add("kill"));
    }

    public Runtime Runtime { get; }

    public SceneObject Object { get; }

    public KroTweenAnimation Animation { get; }

    /// <summary>
    /// Returns a new array per call, so a test may keep one reading and compare it with a later
    /// one.
    /// </summary>
    public Func<float[]> Read { get; }

    public float[] Start { get; }

    public float[] End { get; }

    public List<string> Journal { get; } = new();

    /// <summary>Plays with an end action that notes "end" in the journal.</summary>
    public void Play() => Animation.Play(() => Journal.Add("end"));

    /// <summary>
    /// Compares value by value within 10^-digits: under 0.001 by default, under 0.0001 for 4
    /// digits. The lengths are compared first, so the loop cannot run past the end of the actual
    /// values.
    /// </summary>
    public void AssertAt(float[] expected, int digits = 3)
    {
        var actual = Read();
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) < MathF.Pow(10, -digits),
                $"value {i}: expected {expected[i]}, got {actual[i]} ({string.Join(", ", actual)})");
        }
    }

    /// <summary>Builds the kind on an active object; the animation is awake but has not started.</summary>
    public static AnimationRig Create(Runtime rt, string kind, float duration = 0.5f, float delay = 0f, bool active = true)
    {
        var canvas = rt.CreateObject("canvas");
        canvas.Transform.Place(Vector2.Zero, new Vector2(1000, 1000));
        var obj = rt.CreateObject("anim", canvas, active);
        // The offset (10, 20) is the start value of both move kinds. With the canvas placed at
        // zero, the anchored and the world position both read as 10, 20.
        obj.Transform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(10, 20));
        AnimationRig rig;
        switch (kind)
        {
            case CanvasGroupKind:
            {
                // A fresh group is fully opaque, hence the start value 1.
                var group = obj.AddComponent<CanvasGroup>();
                var a = obj.AddComponent<KroTweenCanvasGroup>(x => { x.target = group; x.alphaValue = 0.25f; });
                rig = new AnimationRig(rt, obj, a, () => new[] { group.Alpha }, new[] { 1f }, new[] { 0.25f });
                break;
            }

            case ColorKind:
            {
                // The image starts white and opaque; four different targets make a mixed-up
                // channel show.
                var image = obj.AddComponent<Image>();
                var a = obj.AddComponent<KroTweenGraphicColor>(x => { x.graphic = image; x.colorValue = new Color(0.2f, 0.4f, 0.6f, 0.8f); });
                rig = new AnimationRig(rt, obj, a, () => new[] { image.Color.r, image.Color.g, image.Color.b, image.Color.a },
                    new[] { 1f, 1f, 1f, 1f }, new[] { 0.2f, 0.4f, 0.6f, 0.8f });
                break;
            }

            case FillKind:
            {
                var image = obj.AddComponent<Image>();
                // Emptied first, so the fill has a rise from 0 to 0.7 to make.
                image.FillAmount = 0f;
                var a = obj.AddComponent<KroTweenImageFill>(x => { x._image = image; x._fillAmount = 0.7f; });
                rig = new AnimationRig(rt, obj, a, () => new[] { image.FillAmount }, new[] { 0f }, new[] { 0.7f });
                break;
            }

            case AnchoredKind:
            {
                var a = obj.AddComponent<KroTweenMoveAnchoredPosition>(x => { x.rectMove = obj.Transform; x.targetPoint = new Vector2(120, -40); });
                rig = new AnimationRig(rt, obj, a, () => new[] { obj.Transform.AnchoredPosition.X, obj.Transform.AnchoredPosition.Y },
                    new[] { 10f, 20f }, new[] { 120f, -40f });
                break;
            }

            case MoveToTargetKind:
            {
                // The end values repeat the goal's place (400, 300); they hold as long as a test
                // does not move the goal.
                var goal = rt.CreateObject("goal", canvas);
                goal.Transform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(400, 300));
                var a = obj.AddComponent<KroTweenMoveToTarget>(x => { x.move = obj.Transform; x.target = goal.Transform; });
                rig = new AnimationRig(rt, obj, a, () => new[] { obj.Transform.WorldPosition.X, obj.Transform.WorldPosition.Y },
                    new[] { 10f, 20f }, new[] { 400f, 300f });
                break;
            }

            case RotationKind:
            {
                // Rotation is read back as one angle, which is compared with the z value of 90.
                var a = obj.AddComponent<KroTweenRotation>(x => { x.targetRotation = obj.Transform; x.rotationValue = new Vector3(0, 0, 90); });
                rig = new AnimationRig(rt, obj, a, () => new[] { obj.Transform.Rotation }, new[] { 0f }, new[] { 90f });
                break;
            }

            case ScaleKind:
            {
                var a = obj.AddComponent<KroTweenScale>(x => { x.targetScale = obj.Transform; x.valueScale = new Vector3(2, 3, 1); });
                rig = new AnimationRig(rt, obj, a, () => new[] { obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y },
                    new[] { 1f, 1f }, new[] { 2f, 3f });
                break;
            }

            default:
                throw new ArgumentException(kind);
        }

        // Set after the component is added but before any Play or tick, so the first tween already
        // uses them. The linear ease makes the value proportional to the time run: half the
        // duration gives half the way.
        rig.Animation.animDuration = duration;
        rig.Animation.delayed = delay;
        rig.Animation.ease = Tallygrid.Engine.Tweening.Ease.Linear;
        return rig;
    }

    /// <summary>Ticks <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int frames, float seconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Tick(seconds);
        }
    }
}
