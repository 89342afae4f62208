using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>
/// Keeps a content rectangle clear of the screen's unsafe strips (notches, rounded corners, system
/// bars) at the top and bottom, plus fixed paddings and, optionally, room for the ad banner.
/// <para>
/// The unsafe strips are measured in layout units of the canvas scaler's reference height R:
/// with H the screen height in pixels and the safe area a top-left rectangle in pixels (y down),
/// the bottom strip is (H − safe bottom edge) / H × R and the top strip is safe top edge / H × R.
/// A top strip of 420 units or more is taken as a bogus report (a device that marks a huge part
/// of the screen unsafe) and ignored.
/// </para>
/// <para>
/// Offsets, y down: <see cref="TopOffset"/> is the distance of the rectangle's top edge from its
/// anchor region's top edge, negative when the edge moves inward (down), so the default
/// <see cref="topPadding"/> of −20 places the top edge 20 units below the parent's. It is stored as
/// <see cref="RectTransform.OffsetMin"/>.Y = −TopOffset. <see cref="BottomOffset"/> is the lower
/// edge's inset, positive inward (up); it is stored as <see cref="RectTransform.OffsetMax"/>.Y =
/// −BottomOffset. Horizontal offsets are never changed.
/// </para>
/// </summary>
public sealed class SafeAreaRectTransform : SceneComponent
{
    /// <summary>Top strips of this many layout units or more are ignored.</summary>
    public const float TopUnitsCutoff = 420f;

    /// <summary>Extra top offset of the safe rectangle, in layout units (negative moves the edge down).</summary>
    public float topPadding = -20f;

    /// <summary>Extra bottom inset, in layout units (positive moves the edge up).</summary>
    public float bottomPadding;

    /// <summary>The banner stands at the top of the screen (else at the bottom).</summary>
    public bool isBannerTop;

    /// <summary>Leave room for the banner.</summary>
    public bool visibleBanner;

    /// <summary>Screen diagonal, in inches, from which the device counts as a tablet.</summary>
    public float tabletThreshold = 7f;

    /// <summary>Room left for the banner on a tablet, in layout units.</summary>
    public float tabletBannerPadding = 180f;

    /// <summary>Room left for the banner on a phone, in layout units.</summary>
    public float phoneBannerPadding = 160f;

    /// <summary>The canvas's scaler: source of the reference resolution. Without it nothing is applied.</summary>
    public CanvasScaler? canvasScaler;

    /// <summary>The rectangle that is padded.</summary>
    public RectTransform? safeAreaTransform;

    /// <summary>The unsafe strip at the bottom, in layout units, as last computed.</summary>
    public float bottomUnits;

    /// <summary>The unsafe strip at the top, in layout units, as last computed (0 when cut off).</summary>
    public float topUnits;

    /// <summary>The top edge's offset of <see cref="safeAreaTransform"/> (negative inward); 0 without one.</summary>
    public float TopOffset => safeAreaTransform == null ? 0f : -safeAreaTransform.OffsetMin.Y;

    /// <summary>The bottom edge's inset of <see cref="safeAreaTransform"/> (positive inward); 0 without one.</summary>
    public float BottomOffset => safeAreaTransform == null ? 0f : -safeAreaTransform.OffsetMax.Y;

    protected override void Start()
    {
        // Subscribed once for the component's life; after its scene is gone the handler finds no
        // live scaler and does nothing.
        DeviceResolutionChanged.Instance?.Subscribe(ResolutionChangedListener);
        ApplyVerticalSafeArea();
    }

    /// <summary>Re-applies the safe area after the screen changed size.</summary>
    public void ResolutionChangedListener() => ApplyVerticalSafeArea();

    /// <summary>Computes the unsafe strips and pads <see cref="safeAreaTransform"/> by them and the paddings.</summary>
    public void ApplyVerticalSafeArea()
    {
        if (canvasScaler == null || canvasScaler.GameObject == null || canvasScaler.GameObject.IsDestroyed
            || GameObject.IsDestroyed)
        {
            return;
        }

        var screen = Runtime.Screen;
        float screenHeight = screen.Height;
        var referenceHeight = canvasScaler.ReferenceResolution.Y;
        var safe = screen.SafeArea;

        // The safe area is a top-left rectangle: what lies below its bottom edge is the bottom
        // strip, what lies above its top edge the top strip. Multiplied before dividing, so whole
        // pixels that map to whole units stay exact at the cutoff.
        bottomUnits = MathF.Max(0f, (screenHeight - safe.YMax) * referenceHeight / screenHeight);
        var top = MathF.Max(0f, safe.Y * referenceHeight / screenHeight);
        topUnits = top >= TopUnitsCutoff ? 0f : top;

        var target = safeAreaTransform;
        if (target == null || target.GameObject.IsDestroyed)
        {
            return;
        }

        var paddingTop = topPadding;
        var paddingBottom = bottomPadding;
        if (visibleBanner)
        {
            var bannerRoom = IsTablet() ? tabletBannerPadding : phoneBannerPadding;
            if (isBannerTop)
            {
                // The top offset grows negative inward, so room at the top is taken off it.
                paddingTop -= bannerRoom;
            }
            else
            {
                paddingBottom += bannerRoom;
            }
        }

        var bottomOffset = paddingBottom + bottomUnits;
        var topOffset = paddingTop - topUnits;
        target.OffsetMin = new Vector2(target.OffsetMin.X, -topOffset);
        target.OffsetMax = new Vector2(target.OffsetMax.X, -bottomOffset);
    }

    /// <summary>
    /// Whether the screen's diagonal, from its size in pixels and its dots per inch, is at least
    /// <see cref="tabletThreshold"/> inches. An unknown (zero or negative) dots-per-inch counts as a phone.
    /// </summary>
    public bool IsTablet()
    {
        var screen = Runtime.Screen;
        var dpi = screen.Dpi;
        if (!(dpi > 0f))
        {
            return false;
        }

        // √((W/d)² + (H/d)²) computed as √(W² + H²) / d, so that a whole-pixel screen exactly at
        // the threshold is not lost to rounding.
        double w = screen.Width;
        double h = screen.Height;
        return Math.Sqrt(w * w + h * h) / dpi >= tabletThreshold;
    }
}
