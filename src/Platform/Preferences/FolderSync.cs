using System.Runtime.InteropServices;

namespace Sectorfall.Platform.Preferences;

/// <summary>
/// Flushes a folder's entries to the disk, so that a file renamed into it is still there after a power cut. Unix
/// file systems need this after a rename; elsewhere the file system keeps its renames itself and this does nothing.
/// </summary>
internal static class FolderSync
{
    private const int OpenReadOnly = 0;

    /// <summary>
    /// Best effort: some file systems cannot flush a folder, and the rename has happened either way, so a failure
    /// here is not a failed save.
    /// </summary>
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        var handle = Open(folder, OpenReadOnly);
        if (handle < 0)
        {
            return;
        }

        _ = Fsync(handle);
        _ = Close(handle);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);
}
