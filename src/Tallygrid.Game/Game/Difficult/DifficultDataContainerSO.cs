using Tallygrid.Engine;
using Tallygrid.ScrollerExtension;

namespace Tallygrid.Game.Difficult;

/// <summary>The difficulty modes in display order, and the same records prepared for the recycling list.</summary>
public sealed class DifficultDataContainerSO : DataAsset, IScrollerDataContainer
{
    public List<DifficultData> _container = new();
    internal readonly List<object> _listScrollData = new();

    public IReadOnlyList<DifficultData> Container => _container;

    /// <summary>The records as untyped list data; filled from the catalogue on first request after a load.</summary>
    public List<object> ScrollerDataContainer
    {
        get
        {
            if (_listScrollData.Count == 0)
            {
                foreach (var d in _container)
                {
                    _listScrollData.Add(d);
                }
            }

            return _listScrollData;
        }
    }

    IReadOnlyList<object> IScrollerDataContainer.ScrollerDataContainer => ScrollerDataContainer;

    protected override void OnEnable() => _listScrollData.Clear();

    /// <summary>The name of catalogue entry <paramref name="keySearch"/>.</summary>
    public string Search(int keySearch) => _container[keySearch].name;

    /// <summary>The catalogue position of the mode with this name (exact, case-sensitive), or -1.</summary>
    public int IndexOf(string name) => _container.FindIndex(d => d.name == name);
}
