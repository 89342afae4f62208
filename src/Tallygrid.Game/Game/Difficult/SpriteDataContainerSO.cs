using Tallygrid.Engine;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;

namespace Tallygrid.Game.Difficult;

/// <summary>
/// A catalogue of named images (statistics tabs, trophies), with copies of its entries prepared for a
/// scroll list on first request.
/// </summary>
public sealed class SpriteDataContainerSO : DataAsset, IVariable<List<SpriteData>>, IScrollerDataContainer
{
    /// <summary>Editor note.</summary>
    public string description = "";

    public List<SpriteData> container = new();

    /// <summary>Copies of the entries for a scroll list: built on the first request and kept as they are afterwards.</summary>
    public readonly List<object> scrollerDataContainer = new();

    public List<SpriteData> VariableCustom
    {
        get => container;
        set => container = value ?? new List<SpriteData>();
    }

    public IReadOnlyList<object> ScrollerDataContainer
    {
        get
        {
            if (scrollerDataContainer.Count == 0)
            {
                foreach (var entry in container)
                {
                    scrollerDataContainer.Add(entry?.Copy() ?? new SpriteData());
                }
            }

            return scrollerDataContainer;
        }
    }

    /// <summary>
    /// The entry at <paramref name="keySearch"/>. Outside the list the first entry is returned (and
    /// logged); with an empty list, a new, empty entry.
    /// </summary>
    public SpriteData Search(int keySearch)
    {
        if (keySearch >= 0 && keySearch < container.Count)
        {
            return container[keySearch];
        }

        if (container.Count == 0)
        {
            GameLogger.LogError("Out Of Range And Container Is Zero ");
            return new SpriteData();
        }

        GameLogger.LogColor("Out Of Range ->  Return First Element ", ColorLogger.Rede67300);
        return container[0];
    }
}
