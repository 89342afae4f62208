/*
 * Gives a test a folder that refuses writes and undoes this on disposal. Make either strips
 * permissions in place, so Path is the folder itself, or mounts a sibling named with "-ro", so
 * writes through the first path still work. It returns null when neither way is open, and callers
 * must check for that. Dispose has to run before the underlying folder is deleted.
 */
using System.Diagnostics;

namespace Tallygrid.Engine.Tests.Storage;

/// <summary>
/// A read-only view of a folder. For an ordinary user the folder and its files lose their write
/// permission; root ignores permissions, so for root the folder is bind-mounted read-only instead
/// (where mounting is not allowed there is no such view, and the calling test says so and passes).
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _source;
    private readonly bool _mounted;

    private ReadOnlyFolder(string source, string path, bool mounted)
    {
        _source = source;
        Path = path;
        _mounted = mounted;
    }

    public string Path { get; }

    public static ReadOnlyFolder? Make(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!Environment.IsPrivilegedProcess)
        {
            // Covers files directly in the folder, not those in subfolders.
            foreach (var file in Directory.GetFiles(folder))
            {
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }

            // The execute bits stay, because without them the files inside could not be opened
            // even for reading.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                         UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            return new ReadOnlyFolder(folder, folder, mounted: false);
        }

        var view = folder + "-ro";
        Directory.CreateDirectory(view);
        // Two steps, because the bind mount first takes over the writable state of its source; the
        // remount then makes the view read-only.
        if (Run("mount", "--bind", folder, view) && Run("mount", "-o", "remount,ro,bind", view))
        {
            return new ReadOnlyFolder(folder, view, mounted: true);
        }

        // Needed when the bind worked but the remount was refused, as a mounted directory cannot
        // be deleted. If nothing was mounted, this fails and the result is ignored.
        Run("umount", view);
        Directory.Delete(view);
        Console.WriteLine("no read-only folder can be made here (root without mount rights): the read-only case is not run");
        return null;
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (_mounted)
        {
            Run("umount", Path);
            // Not recursive, so if the unmount failed this throws and leaves the files of the
            // source folder alone.
            Directory.Delete(Path);
            return;
        }

        File.SetUnixFileMode(_source, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var file in Directory.GetFiles(_source))
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program cannot be started, for instance because it is not installed;
            // callers see the same false as for a failing exit code.
            return false;
        }
    }
}
