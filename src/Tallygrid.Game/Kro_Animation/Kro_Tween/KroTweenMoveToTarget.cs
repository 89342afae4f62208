using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;

namespace Kro_Animation;

/// <summary>
/// Moves an object to the world position another object has when the play starts, on scaled time.
/// At the end the object lands on where the target stands then. Positions are handled as 3D
/// points; our UI is flat (every object lies at depth 0), so only x and y reach the screen, and
/// <see cref="EndPosition"/> keeps the full point last set.
/// </summary>
public sealed class KroTweenMoveToTarget : KroTweenAnimation
{
    /// <summary>The object that moves.</summary>
    public RectTransform? move;

    /// <summary>The object whose world position is the goal.</summary>
    public RectTransform? target;

    /// <summary>When set, a completed move ends at depth 0 instead of the target's depth.</summary>
    public bool killZ;

    /// <summary>The full end point last set on <see cref="move"/> (by a completed or an immediate play).</summary>
    public Vector3 EndPosition { get; private set; }

    public override void Play(Action? callBack)
    {
        var mover = move;
        var goal = target;
        if (mover == null || goal == null)
        {
            return;
        }

        if (PlaysImmediately)
        {
            SetPosition(mover, WorldPosition(goal));
            return;
        }

        KillAnimation();
        var to = WorldPosition(goal);
        var tween = mover.DOMove(new Vector2(to.X, to.Y), animDuration).SetDelay(delayed).SetEase(ease);
        Run(tween, () =>
        {
            var now = WorldPosition(goal);
            SetPosition(mover, new Vector3(now.X, now.Y, killZ ? 0f : now.Z));
        }, callBack);
    }

    /// <summary>A transform's world position as a 3D point; the UI has no depth, so z is 0.</summary>
    private static Vector3 WorldPosition(RectTransform transform) => new(transform.WorldPosition, 0f);

    private void SetPosition(RectTransform mover, Vector3 position)
    {
        mover.WorldPosition = new Vector2(position.X, position.Y);
        EndPosition = position;
    }
}
