using System.Diagnostics;
using Xunit.Abstractions;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>
/// A size-limited file system of its own (tmpfs), for the faults of a full disk. Mounting needs
/// root: the tests that need one are <see cref="SmallDiskFactAttribute"/>s, skipped with the reason
/// where it cannot be made (<see cref="CannotMount"/>).
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    /// <summary>Why no small file system can be mounted here (not Linux, or not root), or null when one can.</summary>
    public static string? CannotMount { get; } = !OperatingSystem.IsLinux() ? "a small file system is made only on Linux"
        : Environment.UserName != "root" ? "mounting a small file system needs root"
        : null;

    public string Path { get; }

    public static SmallDisk? TryMount(int kilobytes, ITestOutputHelper output)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("SKIPPED: a small file system is made only on Linux");
            return null;
        }

        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tallygrid-small-disks", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) != 0)
        {
            output.WriteLine($"SKIPPED: a {kilobytes} KB file system cannot be mounted here (mount needs root)");
            Directory.Delete(path);
            return null;
        }

        return new SmallDisk(path);
    }

    /// <summary>Fills the disk with one file until about <paramref name="leftKilobytes"/> are still free.</summary>
    public void FillLeaving(int leftKilobytes)
    {
        var free = new DriveInfo(Path).AvailableFreeSpace;
        var size = Math.Max(0, free - leftKilobytes * 1024L);
        using var filler = new FileStream(Filler, FileMode.Create);
        filler.Write(new byte[size]);
    }

    /// <summary>Makes room again: the filler goes.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Filler => System.IO.Path.Combine(Path, "filler.bin");

    private static int Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(info)!;
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return -1;
            }

            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

/// <summary>A fact on a small file system of its own: skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : Xunit.FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SmallDisk.CannotMount;
}
