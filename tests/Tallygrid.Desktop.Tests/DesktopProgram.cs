using System.Reflection;

namespace Tallygrid.Desktop.Tests;

/// <summary>Where the program that the window tests start lies: the desktop project's build output of this configuration.</summary>
internal static class DesktopProgram
{
    public static string Path { get; } = typeof(DesktopProgram).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopProgram").Value!;

    /// <summary>The checkout the tests were built from.</summary>
    public static string Checkout { get; } = typeof(DesktopProgram).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "Checkout").Value!;
}
