using System.Diagnostics;

namespace Tallygrid.Benchmarks;

/// <summary>The tools that run the built game find this checkout and build its projects in Release the same way.</summary>
internal static class RepositoryBuild
{
    /// <summary>The checkout this tool was built from (the folder holding Tallygrid.slnx), or null.</summary>
    public static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tallygrid.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>Builds <paramref name="project"/> in Release; false, with the build's output on standard error under <paramref name="tool"/>'s name, when it fails.</summary>
    public static bool Release(string project, string tool)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "build", project, "-c", "Release", "--nologo", "-v", "q" })
        {
            info.ArgumentList.Add(a);
        }

        using var build = Process.Start(info)!;
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            Console.Error.WriteLine($"{tool}: building {project} failed:\n{output}");
            return false;
        }

        return true;
    }
}
