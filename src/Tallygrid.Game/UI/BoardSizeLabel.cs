using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;

namespace Tallygrid.UI;

/// <summary>Shows a mode item's board size as "4 × 4" (follows the item as the list rebinds it).</summary>
public sealed class BoardSizeLabel : SceneComponent
{
    public DifficultItem? item;
    public Text? label;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        var size = item?.ShownMode.size ?? 0;
        if (label == null || size == _shown)
        {
            return;
        }

        _shown = size;
        label.Value = $"{size} × {size}";
    }
}
