namespace Tallygrid.Utility;

/// <summary>A shared value that can be read and written without knowing the asset that holds it.</summary>
public interface IVariable<T>
{
    T VariableCustom { get; set; }
}

/// <summary>A value that a condition can read and test.</summary>
public interface ITypeCondition<out T>
{
    T ValueCondtion { get; }
}

/// <summary>A holder of one reference to any <see cref="IVariable{T}"/>, for configured lists of such references.</summary>
[Serializable]
public sealed class InterfaceReferenceIVariableGroup<T>
{
    public IVariable<T>? Element;
}
