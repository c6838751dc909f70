namespace Sectorfall.Platform.Preferences;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never a mix:
/// the bytes go to "&lt;path&gt;.tmp", are flushed to the disk, the temp file is then renamed over the old one, and
/// the folder is flushed so that the rename itself survives a power cut.
/// A stray temp file from an interrupted write is simply overwritten by the next one.
/// </summary>
internal static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Throws what the file system throws; <paramref name="tempFlushed"/> runs between flush and rename.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? tempFlushed = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = TempPathFor(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        tempFlushed?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
        FolderSync.Flush(string.IsNullOrEmpty(folder) ? "." : folder);
    }
}
