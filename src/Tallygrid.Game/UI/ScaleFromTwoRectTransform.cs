using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>Which ratio of two rectangles gives the scale.</summary>
public enum ScaleMode
{
    /// <summary>The smaller of the width and height ratios (the scaled content fits both ways).</summary>
    Min_Between_Width_And_Height = 0,

    /// <summary>The larger of the two ratios.</summary>
    Max_Between_Width_And_Height = 1,

    Width_Only = 2,

    Height_Only = 3,
}

/// <summary>
/// Scales an object by how much larger rectangle A is than rectangle B, for content designed at
/// B's size that must fill A. The scaled object is this one or an ancestor.
/// </summary>
public sealed class ScaleFromTwoRectTransform : SceneComponent
{
    public ScaleMode scaleMode;

    /// <summary>How many levels above this object the scaled object stands; 0 is this object.</summary>
    public int countParent;

    /// <summary>Extra factor on the computed scale.</summary>
    public float scaleRatio = 1f;

    /// <summary>The rectangle to fill.</summary>
    public RectTransform? rectA;

    /// <summary>The rectangle the content is designed at.</summary>
    public RectTransform? rectB;

    /// <summary>Log the sizes and the result on every computation.</summary>
    public bool displayLogger;

    /// <summary>The scaled object, found on first use and kept.</summary>
    public RectTransform? targetLocalScale;

    /// <summary>Sets the scaled object's local scale to <see cref="CalculatorScale"/> x <see cref="scaleRatio"/> on both axes.</summary>
    public void OnScaleChanged()
    {
        targetLocalScale ??= FindTarget();
        var scale = CalculatorScale() * scaleRatio;
        targetLocalScale.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>
    /// The ratio of A's size to B's for <see cref="scaleMode"/>, from the resolved sizes; 1 when B
    /// (or either rectangle) is missing or B has a zero width or height.
    /// </summary>
    public float CalculatorScale()
    {
        if (rectA == null || rectB == null)
        {
            return 1f;
        }

        var a = rectA.Size;
        var b = rectB.Size;
        if (displayLogger)
        {
            GameLogger.LogColor("Scale Rect A : ", ColorLogger.Cyan0073e6, a.X, "--", a.Y);
            GameLogger.LogColor("Scale Rect B : ", ColorLogger.Cyan0073e6, b.X, "--", b.Y);
        }

        if (b.X == 0f || b.Y == 0f)
        {
            return 1f;
        }

        var wr = a.X / b.X;
        var hr = a.Y / b.Y;
        var result = scaleMode switch
        {
            ScaleMode.Min_Between_Width_And_Height => MathF.Min(wr, hr),
            ScaleMode.Max_Between_Width_And_Height => MathF.Max(wr, hr),
            ScaleMode.Width_Only => wr,
            ScaleMode.Height_Only => hr,
            _ => 1f,
        };

        if (displayLogger)
        {
            GameLogger.LogColor("Scale Result : ", ColorLogger.Cyan0073e6, wr, "--", hr, "--", result);
        }

        return result;
    }

    /// <summary>The transform <see cref="countParent"/> levels up, stopping at the topmost object.</summary>
    private RectTransform FindTarget()
    {
        var obj = GameObject;
        for (var i = 0; i < countParent && obj.Parent != null; i++)
        {
            obj = obj.Parent;
        }

        return obj.Transform;
    }
}
