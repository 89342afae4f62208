namespace Tallygrid.Benchmarks;

/// <summary>Every report tool of the benchmark program, registered by name.</summary>
internal static class ToolRegistry
{
    public static void RegisterAll()
    {
    }
}
