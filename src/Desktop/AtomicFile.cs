namespace WardPals.Desktop;

/// <summary>
/// Writes a file beside its place and renames it there once whole, so the path holds either the old file or the
/// complete new one, never a truncated one (a full disk, a crash); the partial file is removed on failure.
/// </summary>
public static class AtomicFile
{
    public const string PartSuffix = ".part";

    /// <summary>Throws what the file system threw, after cleaning up.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + PartSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
