using System.Formats.Tar;
using System.IO.Compression;

namespace Packager;

/// <summary>
/// Zip and tar.gz of a staged folder, keeping which files may run (the program, the native libraries) so that a
/// bundle unpacked by Finder or a folder unpacked by tar starts without a chmod.
/// </summary>
public static class Archives
{
    private const UnixFileMode Runnable = (UnixFileMode)0b111_101_101; // rwxr-xr-x
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100;    // rw-r--r--

    /// <summary>The files under <paramref name="folder"/> with their names in the archive (below <paramref name="top"/>).</summary>
    private static IEnumerable<(string Path, string Name, UnixFileMode Mode)> Files(string folder, string top) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => (f, $"{top}/{Path.GetRelativePath(folder, f).Replace('\\', '/')}", ModeOf(f)));

    private static UnixFileMode ModeOf(string file) =>
        !OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0 ? Runnable : Plain;

    public static void Zip(string folder, string top, string archive)
    {
        File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (path, name, mode) in Files(folder, top))
        {
            var entry = zip.CreateEntryFromFile(path, name, CompressionLevel.SmallestSize);
            // Unix permissions live in the high half of the external attributes, beside the regular-file type bits.
            entry.ExternalAttributes = (int)((0x8000u | (uint)mode) << 16);
        }
    }

    public static void TarGz(string folder, string top, string archive)
    {
        File.Delete(archive);
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var now = DateTimeOffset.UtcNow;
        foreach (var dir in new[] { folder }.Concat(Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories)).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(folder, dir).Replace('\\', '/');
            var name = rel == "." ? $"{top}/" : $"{top}/{rel}/";
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name) { Mode = Runnable, ModificationTime = now });
        }
        foreach (var (path, name, mode) in Files(folder, top))
        {
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { Mode = mode, ModificationTime = now, DataStream = data });
        }
    }
}
