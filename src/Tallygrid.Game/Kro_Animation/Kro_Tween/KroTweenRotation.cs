using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;

namespace Kro_Animation;

/// <summary>
/// Turns an object to the world rotation <see cref="rotationValue"/> (Euler degrees; the flat UI
/// turns about z only) the shortest way, on scaled time.
/// </summary>
public sealed class KroTweenRotation : KroTweenAnimation
{
    /// <summary>The object that turns.</summary>
    public RectTransform? targetRotation;

    /// <summary>End world rotation, Euler degrees; z is the on-screen turn.</summary>
    public Vector3 rotationValue;

    public override void Play(Action? callBack)
    {
        var rect = targetRotation;
        if (rect == null)
        {
            return;
        }

        // World rotation is the sum of the turns down the chain; reach it through the local one.
        var local = rotationValue.Z - ParentWorldRotation(rect);
        if (PlaysImmediately)
        {
            rect.Rotation = local;
            return;
        }

        KillAnimation();
        var tween = rect.DORotate(local, animDuration).SetDelay(delayed).SetEase(ease);
        Run(tween, () => rect.Rotation = rotationValue.Z - ParentWorldRotation(rect), callBack);
    }

    private static float ParentWorldRotation(RectTransform rect)
    {
        var sum = 0f;
        for (var p = rect.Parent; p != null; p = p.Parent)
        {
            sum += p.Rotation;
        }

        return sum;
    }
}
