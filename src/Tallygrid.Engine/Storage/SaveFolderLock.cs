namespace Tallygrid.Engine.Storage;

/// <summary>
/// Marks a save folder as in use by one running copy of the game: a lock file
/// (<see cref="FileName"/>) held open with an exclusive lock for as long as the copy runs. The
/// system drops the lock when the process ends, however it ends, so a killed copy never leaves
/// the folder locked. The file itself holds nothing and may be left behind.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "tallygrid.lock";

    private readonly FileStream? _file;

    private SaveFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Where a directory, FIFO or other non-regular file that stood at the lock file's place was
    /// moved (so that it cannot switch the lock off); null when nothing was in the way.
    /// </summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Takes the folder. False when another copy holds it. A folder where no lock file can be made
    /// (read-only) is taken without one: nothing can be written there to overwrite anyway, but an
    /// existing lock file is still honoured.
    /// </summary>
    public static bool TryAcquire(string folder, out SaveFolderLock? folderLock)
    {
        var path = Path.Combine(folder, FileName);
        folderLock = null;

        // Something other than a regular file in the lock file's place would make every copy
        // think the folder is free (a directory cannot be opened) or wait (a FIFO): it is moved
        // aside to a dated name, kept, and a real lock file is made.
        string? movedTo = null;
        var kind = FileKinds.Of(path);
        if (kind is FileKinds.Kind.Directory or FileKinds.Kind.Other && !TryMoveAside(path, kind, out movedTo))
        {
            return false;
        }

        try
        {
            // FileShare.None takes an exclusive lock (flock on Unix) that no second opener gets.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new SaveFolderLock(file) { MovedAsidePath = movedTo };
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return TryAcquireReadOnly(path, out folderLock);
        }
        catch (IOException) when (!File.Exists(path))
        {
            // Neither there nor makeable: a folder that cannot be written.
            folderLock = new SaveFolderLock(null);
            return true;
        }
        catch (IOException)
        {
            // The file exists but cannot be had: another copy holds it, or it cannot be written.
            return TryAcquireReadOnly(path, out folderLock);
        }
    }

    public void Dispose() => _file?.Dispose();

    private static bool TryMoveAside(string path, FileKinds.Kind kind, out string? movedTo)
    {
        try
        {
            movedTo = FileKinds.MoveAside(path, kind, DateTime.Now);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone already (another copy starting at the same moment moved it): the lock decides.
            // Still there: the folder cannot be told free, so it is not taken.
            movedTo = null;
            return FileKinds.Of(path) is FileKinds.Kind.Missing or FileKinds.Kind.Regular;
        }
    }

    private static bool TryAcquireReadOnly(string path, out SaveFolderLock? folderLock)
    {
        folderLock = null;
        if (!File.Exists(path))
        {
            folderLock = new SaveFolderLock(null);
            return true;
        }

        try
        {
            folderLock = new SaveFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // Not even readable: it cannot tell anything, and nothing here can be written.
            folderLock = new SaveFolderLock(null);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
