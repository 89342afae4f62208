using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;

namespace Tallygrid.Game.Cell;

/// <summary>The small scale motions the cell and target looks share; all run on unscaled time.</summary>
internal static class LookMotion
{
    /// <summary>Stops any motion and puts the object back at its rest scale.</summary>
    public static void Rest(RectTransform t)
    {
        t.DOKill();
        t.LocalScale = Vector2.One;
    }

    /// <summary>Jumps to <paramref name="from"/> and springs back to rest scale, overshooting a little.</summary>
    public static void Pop(RectTransform t, float from, float duration)
    {
        t.DOKill();
        t.LocalScale = new Vector2(from, from);
        t.DOScale(1f, duration).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
