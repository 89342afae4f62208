using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>
/// A shared list whose first entries return to a default list on load and on
/// <see cref="ReturnDefault"/>; entries past the default list's length are kept as they are.
/// </summary>
public abstract class ContainerSO<T> : DataAsset, IVariable<List<T>>
{
    /// <summary>Editor note.</summary>
    public string description = "";

    /// <summary>The current list; at least as long as <see cref="defaultContainer"/>.</summary>
    public List<T> container = new();

    public List<T> defaultContainer = new();

    /// <summary>The current list itself, not a copy; setting replaces it.</summary>
    public List<T> VariableCustom
    {
        get => container;
        set => container = value;
    }

    /// <summary>Copies the default list over the first entries of the current one; its length is kept.</summary>
    public void ReturnDefault()
    {
        for (var i = 0; i < defaultContainer.Count; i++)
        {
            if (i < container.Count)
            {
                container[i] = defaultContainer[i];
            }
            else
            {
                // Content that starts with a shorter current list is grown rather than failing the load.
                container.Add(defaultContainer[i]);
            }
        }
    }

    protected override void OnEnable() => ReturnDefault();
}

/// <summary>A shared list of integers (for example reward thresholds).</summary>
public sealed class IntContainerSO : ContainerSO<int>
{
}

/// <summary>A shared list of flags.</summary>
public sealed class BoolContainerSO : ContainerSO<bool>
{
}
