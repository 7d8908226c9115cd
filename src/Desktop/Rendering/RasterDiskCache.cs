using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Storage;

namespace WardPals.Desktop.Rendering;

/// <summary>What a raster on disk is the raster of: the SVG file's content, the pixel size and whether it was trimmed.</summary>
public readonly record struct RasterKey(byte[] Hash)
{
    public string FileName => Convert.ToHexStringLower(Hash) + RasterDiskCache.Extension;
}

/// <summary>
/// Rasters kept on disk between starts, so a second start draws its art from files instead of rasterising it again.
/// An entry is named and checked by a hash of the SVG's bytes and the raster size, so an edited picture simply misses.
/// The hash is a fast non-cryptographic one (128-bit xxHash): the folder is the player's own and nothing is gained
/// against someone who can write there, while a cryptographic hash would load the system's crypto library at start.
/// Anything that does not read back as exactly the entry asked for (cut, damaged, from another version or written
/// by something else) is ignored, and the fresh raster overwrites it. The folder is kept within a bound by removing
/// the entries used least recently. Safe to use from several raster workers at once.
/// </summary>
public sealed class RasterDiskCache
{
    public const string Extension = ".raster";
    /// <summary>Every screen's art at a large window fits several times over (rasters compress well).</summary>
    public const long DefaultBoundBytes = 256L * 1024 * 1024;

    private static readonly byte[] Magic = "WPRASTER"u8.ToArray();
    /// <summary>
    /// 2: keys are 128-bit xxHash and the header carries a checksum of its own (1 had SHA-256 keys and no header
    /// checksum; its files are never read: other names, another version).
    /// </summary>
    private const int FormatVersion = 2;
    private const int HashBytes = 16;
    private const int FieldBytes = 8 + 4 + HashBytes + 4 + 4 + 4 * 4 + 4;
    private const int HeaderBytes = FieldBytes + 8;
    /// <summary>The largest raster there can be, stored without any compression (deflate's own blocks and checksum added).</summary>
    public const long MaxEntryBytes = HeaderBytes + (long)RasterLevels.MaxSide * RasterLevels.MaxSide * 4 * 1025 / 1024 + 1024;

    private readonly ConcurrentDictionary<string, byte[]> _contentHashes = new(StringComparer.Ordinal);
    private readonly object _sizeLock = new();
    private readonly Log? _log;
    private long _totalBytes = -1; // unknown until the folder is first looked at, after a write

    public RasterDiskCache(string folder, long boundBytes = DefaultBoundBytes, Log? log = null)
    {
        Folder = folder;
        BoundBytes = Math.Max(1, boundBytes);
        _log = log;
    }

    public string Folder { get; }
    public long BoundBytes { get; }
    /// <summary>Entries found and used, and entries found but refused (rewritten after rasterising).</summary>
    public int Hits => _hits;
    public int Rejected => _rejected;
    private int _hits, _rejected;

    /// <summary>The user's cache folder for rasters: XDG cache home on Linux, Library/Caches on macOS, local app data on Windows.</summary>
    public static string DefaultFolder()
    {
        const string app = WardPals.Platform.Storage.DataFolders.AppFolder;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app, "Cache", "rasters");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", app, "rasters");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(baseDir, app, "rasters");
    }

    /// <summary>The key of a raster of the file at a pixel size; null when the file cannot be read.</summary>
    /// <param name="part">Only this part of the raster (default: all of it).</param>
    public RasterKey? KeyOf(string svgFile, int width, int height, bool trim, ShownPart part = default)
    {
        if (!_contentHashes.TryGetValue(svgFile, out var content))
        {
            try { content = XxHash128.Hash(File.ReadAllBytes(svgFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            _contentHashes[svgFile] = content;
        }
        // A part adds its place and size; the whole picture's key is as it always was, so the cache stays warm.
        bool isPart = part.Width > 0;
        Span<byte> input = stackalloc byte[HashBytes + 4 + 4 + 4 + 1 + (isPart ? 16 : 0)];
        content.CopyTo(input);
        BinaryPrimitives.WriteInt32LittleEndian(input[HashBytes..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(input[(HashBytes + 4)..], width);
        BinaryPrimitives.WriteInt32LittleEndian(input[(HashBytes + 8)..], height);
        input[HashBytes + 12] = trim ? (byte)1 : (byte)0;
        if (isPart)
        {
            BinaryPrimitives.WriteInt32LittleEndian(input[(HashBytes + 13)..], part.X);
            BinaryPrimitives.WriteInt32LittleEndian(input[(HashBytes + 17)..], part.Y);
            BinaryPrimitives.WriteInt32LittleEndian(input[(HashBytes + 21)..], part.Width);
            BinaryPrimitives.WriteInt32LittleEndian(input[(HashBytes + 25)..], part.Height);
        }
        return new RasterKey(XxHash128.Hash(input));
    }

    /// <summary>Whether an entry is there (not whether it reads back whole: that is for <see cref="TryLoad"/>).</summary>
    public bool Contains(RasterKey key) => FileKind.Of(Path.Combine(Folder, key.FileName)) == FileKindValue.Regular;

    /// <summary>The raster stored for the key, or null when there is none or it cannot be trusted.</summary>
    public RasterImage? TryLoad(RasterKey key)
    {
        var path = Path.Combine(Folder, key.FileName);
        RasterImage? image;
        try
        {
            if (FileKind.Of(path) == FileKindValue.Missing) return null;
            // A pipe or a device put in the folder must not hold a raster worker, nor a huge file fill the memory.
            // The pixels are inflated straight from the file: a whole entry read into an array first would be
            // garbage on the large object heap, whose collections stop every thread, the window's too.
            using var input = RegularFile.OpenRead(path, MaxEntryBytes);
            image = Decode(input, key.Hash);
        }
        catch (FileNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref _rejected);
            _log?.Info($"raster cache entry '{path}' cannot be used ({e.Message}); drawing it again");
            return null;
        }
        if (image == null)
        {
            Interlocked.Increment(ref _rejected);
            _log?.Info($"raster cache entry '{path}' is damaged or not ours; drawing it again");
            return null;
        }
        Interlocked.Increment(ref _hits);
        // Recently used entries are the last to go when the folder is trimmed.
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return image;
    }

    /// <summary>Keeps a raster for later starts. A failure (full disk, read-only folder) only costs the next start time.</summary>
    public void Store(RasterKey key, RasterImage image)
    {
        var path = Path.Combine(Folder, key.FileName);
        // Each writer has its own temporary file, so two games sharing the folder never write into one file.
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        long written;
        try
        {
            written = AtomicFile.Write(path, fs => Encode(fs, key.Hash, image), temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Debug($"raster cache entry '{path}' could not be written: {e.Message}");
            return;
        }
        KeepWithinBound(written);
    }

    /// <summary>The bytes the folder's entries take now.</summary>
    public long MeasureBytes() => Entries().Sum(f => f.Length);

    private static void Encode(Stream output, byte[] hash, RasterImage image)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
        hash.CopyTo(header[12..]);
        var rest = header[(12 + HashBytes)..];
        BinaryPrimitives.WriteInt32LittleEndian(rest, image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(rest[4..], image.Height);
        BinaryPrimitives.WriteSingleLittleEndian(rest[8..], image.Left);
        BinaryPrimitives.WriteSingleLittleEndian(rest[12..], image.Top);
        BinaryPrimitives.WriteSingleLittleEndian(rest[16..], image.Right);
        BinaryPrimitives.WriteSingleLittleEndian(rest[20..], image.Bottom);
        BinaryPrimitives.WriteInt32LittleEndian(rest[24..], image.Pixels.Length);
        // The pixels have zlib's checksum; the placement and size have this one.
        BinaryPrimitives.WriteUInt64LittleEndian(header[FieldBytes..], XxHash3.HashToUInt64(header[..FieldBytes]));
        output.Write(header);
        // zlib carries a checksum of the pixels, so damage inside the data is caught on reading too.
        using var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true);
        z.Write(image.Pixels.Span);
    }

    private static RasterImage? Decode(Stream input, byte[] expectedHash)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        if (input.ReadAtLeast(h, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return null;
        if (!h[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != FormatVersion) return null;
        if (BinaryPrimitives.ReadUInt64LittleEndian(h[FieldBytes..]) != XxHash3.HashToUInt64(h[..FieldBytes])) return null;
        if (!h.Slice(12, HashBytes).SequenceEqual(expectedHash)) return null;
        var rest = h[(12 + HashBytes)..];
        int w = BinaryPrimitives.ReadInt32LittleEndian(rest), ht = BinaryPrimitives.ReadInt32LittleEndian(rest[4..]);
        float l = BinaryPrimitives.ReadSingleLittleEndian(rest[8..]), t = BinaryPrimitives.ReadSingleLittleEndian(rest[12..]);
        float r = BinaryPrimitives.ReadSingleLittleEndian(rest[16..]), b = BinaryPrimitives.ReadSingleLittleEndian(rest[20..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(rest[24..]);
        if (w is < 1 or > RasterLevels.MaxSide || ht is < 1 or > RasterLevels.MaxSide || length != w * ht * 4) return null;
        if (!Fraction(l) || !Fraction(t) || !Fraction(r) || !Fraction(b) || l > r || t > b) return null;
        var pixels = new PixelBuffer(length);
        try
        {
            using var z = new ZLibStream(input, CompressionMode.Decompress, leaveOpen: true);
            z.ReadExactly(pixels.Span);
            if (z.ReadByte() != -1) { pixels.Dispose(); return null; } // more than the header said
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { pixels.Dispose(); return null; }
        catch
        {
            pixels.Dispose();
            throw;
        }
        return new RasterImage { Pixels = pixels, Width = w, Height = ht, Left = l, Top = t, Right = r, Bottom = b };
    }

    private static bool Fraction(float v) => v is >= 0f and <= 1f;

    private IEnumerable<FileInfo> Entries()
    {
        try { return new DirectoryInfo(Folder).EnumerateFiles("*" + Extension).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    // A game stopped in the middle of a write leaves its temporary file; an hour later no writer can still own it.
    private void RemoveAbandonedWrites()
    {
        try
        {
            foreach (var f in new DirectoryInfo(Folder).EnumerateFiles("*" + Extension + ".*.tmp"))
                if (f.LastWriteTimeUtc < DateTime.UtcNow.AddHours(-1)) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void KeepWithinBound(long added)
    {
        lock (_sizeLock)
        {
            if (_totalBytes < 0)
            {
                _totalBytes = MeasureBytes(); // the new entry is among them already
                RemoveAbandonedWrites();
            }
            else _totalBytes += added;
            if (_totalBytes <= BoundBytes) return;
            // Down to three quarters, so the folder is not listed again after every write near the bound.
            long target = BoundBytes / 4 * 3;
            var entries = Entries().OrderBy(f => f.LastWriteTimeUtc).ToList();
            long total = entries.Sum(f => f.Length);
            foreach (var f in entries)
            {
                if (total <= target) break;
                long length = f.Length; // read first: a deleted file's info no longer has one
                try
                {
                    f.Delete();
                    total -= length;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            _totalBytes = total;
        }
    }
}
