using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.UI;

/// <summary>
/// Gives the game's portrait canvas its look: scaled with the screen size from a reference
/// resolution of 1242 x 2208 layout units, matching by expansion (the smaller of the width and
/// height ratios, so the whole reference area stays visible and the longer side gains room). The
/// canvas's sort order is left as it is.
/// <para>
/// The 2D runtime draws canvases straight to the screen and has no camera, so there is no
/// rendering camera to assign; the component applies the canvas defaults instead, on every
/// activation and once more 0.02 s of scaled time after its first start (when the rest of the
/// screen has been built and may have replaced the scaler's settings).
/// </para>
/// </summary>
public sealed class CanvasPortraitGame : SceneComponent
{
    /// <summary>Seconds of scaled time after the first start at which the defaults are applied again.</summary>
    public const float ReapplyDelay = 0.02f;

    /// <summary>The UI canvas; the one on this object when not set.</summary>
    public Canvas? canvas;

    /// <summary>The canvas's scaler; the one on the canvas's (or this) object when not set.</summary>
    public CanvasScaler? canvasScaler;

    protected override void OnEnable() => ApplyCanvasDefaults();

    protected override void Start() => Invoke(ReapplyDelay, ApplyCanvasDefaults);

    /// <summary>Sets the scaler to the reference resolution, matching by expansion (no effect without a scaler).</summary>
    public void ApplyCanvasDefaults()
    {
        canvas ??= GetComponent<Canvas>();
        canvasScaler ??= canvas?.GetComponent<CanvasScaler>() ?? GetComponent<CanvasScaler>();
        if (canvasScaler == null || canvasScaler.GameObject.IsDestroyed)
        {
            return;
        }

        canvasScaler.ReferenceResolution = CanvasScaler.DefaultReferenceResolution;
        canvasScaler.MatchMode = ScreenMatchMode.Expand;
    }
}
