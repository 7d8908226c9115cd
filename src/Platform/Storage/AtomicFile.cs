namespace WardPals.Platform.Storage;

/// <summary>
/// Writes a file beside its place and renames it there once whole and flushed, so the path holds either the old
/// file or the complete new one, never a truncated one (a full disk, a crash); the partial file is removed on
/// failure. Every file the game writes goes through here.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <param name="temp">Where the new file is written first; the path with <see cref="TempSuffix"/> when not given.</param>
    /// <returns>The length written.</returns>
    /// <exception cref="IOException">What the file system threw (also for access refused), after cleaning up.</exception>
    public static long Write(string path, Action<Stream> write, string? temp = null) => Write(path, write, temp, 64 * 1024);

    private static long Write(string path, Action<Stream> write, string? temp, int bufferSize)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        temp ??= full + TempSuffix;
        try
        {
            long written;
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
                written = fs.Length;
            }
            File.Move(temp, full, overwrite: true);
            return written;
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Bytes in hand go down in one write, with no buffer of the stream's own (a 64 KiB one, for a small file).</summary>
    public static long Write(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        return Write(path, s => s.Write(copy), null, bufferSize: 0);
    }
}
