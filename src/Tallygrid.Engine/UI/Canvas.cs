namespace Tallygrid.Engine.UI;

/// <summary>
/// Root of a drawn UI tree. The canvas covers the screen; its layout units are screen pixels
/// divided by <see cref="ScaleFactor"/>, which a <see cref="CanvasScaler"/> on the same object sets.
/// Canvases draw in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : SceneComponent
{
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor { get; set; } = 1f;
}
