namespace Tallygrid.Engine.Storage;

/// <summary>How much room is left on the disk that holds a folder.</summary>
public static class FolderSpace
{
    /// <summary>
    /// The room a disk must have left before anything but the saves may use it (caches, the
    /// analytics file): on a nearly full disk the saves keep the room.
    /// </summary>
    public const long RoomToSpare = 64L * 1024 * 1024;

    /// <summary>Whether the disk of <paramref name="folder"/> has <see cref="RoomToSpare"/> left (true when the system cannot tell).</summary>
    public static bool HasRoomToSpare(string folder) => FreeBytes(folder) is not { } free || free >= RoomToSpare;

    /// <summary>The bytes a program may still write under <paramref name="folder"/>; null when the system cannot tell.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            // On Unix the drive's name may be any path on it: its file system is asked (statvfs).
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
