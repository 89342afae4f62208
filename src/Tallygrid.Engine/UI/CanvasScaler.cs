using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> fits the reference resolution to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference area stays visible and the longer side gains room.</summary>
    Expand,

    /// <summary>The larger of the two ratios: the reference area covers the screen and the longer side is cut.</summary>
    Shrink,
}

/// <summary>
/// Scales the canvas on its object from a reference resolution: sets <see cref="Canvas.ScaleFactor"/>
/// whenever it is enabled, its settings change or the screen is resized, so that the canvas's
/// rectangle is the screen size divided by the factor.
/// </summary>
public sealed class CanvasScaler : SceneComponent
{
    public static readonly Vector2 DefaultReferenceResolution = new(1242f, 2208f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private ScreenMatchMode _matchMode = ScreenMatchMode.Expand;
    private Runtime? _subscribed;

    /// <summary>The layout size the UI is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Apply();
        }
    }

    public ScreenMatchMode MatchMode
    {
        get => _matchMode;
        set
        {
            _matchMode = value;
            Apply();
        }
    }

    /// <summary>The factor the scaler applies for a screen size; 1 for a degenerate reference.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        var wr = screen.X / reference.X;
        var hr = screen.Y / reference.Y;
        return mode == ScreenMatchMode.Expand ? MathF.Min(wr, hr) : MathF.Max(wr, hr);
    }

    /// <summary>Sets the canvas's factor for the current screen now (no effect without a canvas or while inactive).</summary>
    public void Apply()
    {
        if (GameObject == null || !IsActiveAndEnabled)
        {
            return;
        }

        var canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.ScaleFactor = ComputeScaleFactor(Runtime.Screen.Size, _referenceResolution, _matchMode);
        }
    }

    protected internal override void OnEnable()
    {
        _subscribed = Runtime;
        Runtime.Screen.Resized += Apply;
        Apply();
    }

    protected internal override void Start() => Apply(); // a canvas added after the scaler

    protected internal override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.Screen.Resized -= Apply;
            _subscribed = null;
        }
    }
}
