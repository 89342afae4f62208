namespace Tallygrid.Desktop.Tests;

/// <summary>
/// A window test's own temporary folder (data folder, scripts, screenshots), removed when the test
/// ends. With TALLYGRID_SHOTS=DIR the screenshots it holds are first copied to DIR for a look,
/// each name led by <see cref="KeepPrefix"/>.
/// </summary>
internal sealed class ShotFolder : IDisposable
{
    public ShotFolder(string name)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tallygrid-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The save folder the program is started with (<see cref="ProgramRunner"/> passes <c>FOLDER/data</c>).</summary>
    public string Data => System.IO.Path.Combine(Path, "data");

    /// <summary>Where the screenshot called <paramref name="name"/> goes.</summary>
    public string Shot(string name) => System.IO.Path.Combine(Path, name + ".png");

    /// <summary>Writes an input script of a name of its own and returns its path.</summary>
    public string Script(IEnumerable<string> lines)
    {
        var path = System.IO.Path.Combine(Path, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Put before each kept screenshot's name (tests of several screens tell theirs apart).</summary>
    public string KeepPrefix { get; set; } = "";

    public void Dispose()
    {
        var keep = Environment.GetEnvironmentVariable("TALLYGRID_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(Path, "*.png"))
            {
                File.Copy(png, System.IO.Path.Combine(keep, KeepPrefix + System.IO.Path.GetFileName(png)), overwrite: true);
            }
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
