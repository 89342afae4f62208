namespace Tallygrid.Engine.UI;

/// <summary>
/// Clips everything below this object to this object's rectangle: descendants are drawn only
/// inside it and the pointer hits them only inside it (rotation and scale honoured for hits; the
/// renderer clips to <see cref="ScreenClipRect"/>, the screen-space bounds). Masks nest: the
/// clip area is the intersection (see <see cref="UiHierarchy.TryGetClipRect"/>).
/// </summary>
public class RectMask : SceneComponent
{
    public RectMask() => HitRole = HitRole.Mask;

    /// <summary>This object's rectangle in screen pixels (bounding box when rotated).</summary>
    public Rect ScreenClipRect => Transform.WorldRect;
}

/// <summary>
/// A <see cref="RectMask"/> on an object with its own graphic (a scroll view's viewport image).
/// The graphic is drawn only when <see cref="ShowMaskGraphic"/> is set; it still catches the pointer
/// either way when it is a raycast target.
/// </summary>
public sealed class Mask : RectMask
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic { get => _showMaskGraphic; set => SetVisual(ref _showMaskGraphic, value); }
}
