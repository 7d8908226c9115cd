/*
 * Checks the disk cache that keeps rasterised SVG pictures from one start to the next. A test
 * draws a small SVG, gets a key with KeyOf, and passes it to Store and TryLoad; a new
 * RasterDiskCache on the same folder plays the part of a later start. Many tests then put
 * something wrong where the entry belongs, and expect a null result, a count in Rejected and a
 * working Store afterwards. The rest cover the size bound, leftover temporary files and a folder
 * that cannot be made.
 */
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public sealed class RasterDiskCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-rastercache-").FullName;
    /// <summary>
    /// Not created here, so a test that places files in it before any Store has to make it first.
    /// </summary>
    private string CacheFolder => Path.Combine(_dir, "cache");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writing the same name again replaces the file, which is how a picture gets edited in these
    /// tests.
    /// </summary>
    private string Svg(string name, string fill)
    {
        var f = Path.Combine(_dir, name);
        File.WriteAllText(f, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
              <circle cx="20" cy="10" r="8" fill="{fill}"/>
            </svg>
            """);
        return f;
    }

    /// <summary>
    /// Throws when drawing fails, so a broken fixture is not mistaken for a fault in the cache.
    /// </summary>
    private static RasterImage Raster(string file, int w, int h)
    {
        using var r = new SvgRasterizer();
        return r.Rasterize(file, w, h, out _) ?? throw new InvalidOperationException("fixture did not rasterise");
    }

    /// <summary>
    /// Compares size, edges and every pixel byte, since an entry with the right pixels but wrong
    /// edges would still be wrong.
    /// </summary>
    private static void AssertSame(RasterImage expected, RasterImage? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal((expected.Width, expected.Height), (actual!.Width, actual.Height));
        Assert.Equal((expected.Left, expected.Top, expected.Right, expected.Bottom), (actual.Left, actual.Top, actual.Right, actual.Bottom));
        Assert.Equal(expected.Pixels.ToArray(), actual.Pixels.ToArray());
    }

    [Fact]
    public void A_second_start_finds_its_rasters_and_an_edited_picture_or_another_size_misses()
    {
        var file = Svg("dot.svg", "#FF8800");
        var image = Raster(file, 80, 40);
        var first = new RasterDiskCache(CacheFolder);
        var key = first.KeyOf(file, 80, 40, trim: true)!.Value;
        Assert.Null(first.TryLoad(key));
        first.Store(key, image);

        // A new instance is a new start: nothing is remembered in memory.
        var second = new RasterDiskCache(CacheFolder);
        AssertSame(image, second.TryLoad(second.KeyOf(file, 80, 40, trim: true)!.Value));
        Assert.Equal(1, second.Hits);

        // Each miss changes one thing: the size, the trim flag, then the picture itself. The two
        // colours are equally long, so the edited SVG has the same length as before and the length
        // alone cannot reveal the change.
        Assert.Null(second.TryLoad(second.KeyOf(file, 160, 80, trim: true)!.Value));
        Assert.Null(second.TryLoad(second.KeyOf(file, 80, 40, trim: false)!.Value));
        Svg("dot.svg", "#0088FF");
        Assert.Null(new RasterDiskCache(CacheFolder).TryLoad(new RasterDiskCache(CacheFolder).KeyOf(file, 80, 40, trim: true)!.Value));
    }

    public static TheoryData<string> Damage => new() { "cut", "flipped pixel byte", "flipped header byte", "empty", "foreign", "another entry's bytes" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_entry_is_ignored_and_rewritten(string damage)
    {
        var file = Svg("dot.svg", "#FF8800");
        var other = Svg("other.svg", "#22AA44");
        var image = Raster(file, 80, 40);
        var cache = new RasterDiskCache(CacheFolder);
        var key = cache.KeyOf(file, 80, 40, trim: true)!.Value;
        // A second valid entry of the same size, whose bytes are later put under the first one's
        // name.
        var otherKey = cache.KeyOf(other, 80, 40, trim: true)!.Value;
        cache.Store(key, image);
        cache.Store(otherKey, Raster(other, 80, 40));
        var path = Path.Combine(CacheFolder, key.FileName);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut": bytes = bytes[..(bytes.Length / 2)]; break;
            // XOR with a value other than zero changes the byte whatever it held, so this damage
            // can never turn out to be none.
            case "flipped pixel byte": bytes[bytes.Length - 20] ^= 0x5A; break;
            case "flipped header byte": bytes[50] ^= 0x01; break;
            case "empty": bytes = []; break;
            case "foreign": bytes = "<svg>not a raster</svg>"u8.ToArray(); break;
            // These bytes form a whole, undamaged entry. They can be refused only because they
            // belong to another key, so an entry must be tied to its key and not merely be intact.
            case "another entry's bytes": bytes = File.ReadAllBytes(Path.Combine(CacheFolder, otherKey.FileName)); break;
        }
        File.WriteAllBytes(path, bytes);

        // A new instance starts its counters at zero, so Rejected shows this one load alone.
        var next = new RasterDiskCache(CacheFolder);
        Assert.Null(next.TryLoad(key));
        Assert.Equal(1, next.Rejected);
        next.Store(key, image);
        AssertSame(image, new RasterDiskCache(CacheFolder).TryLoad(key));
    }

    /// <summary>An entry as the first format wrote it: keyed by SHA-256, the 32-byte key in its header.</summary>
    private static string WriteFirstFormatEntry(string folder, string svgFile, int w, int h, RasterImage image)
    {
        // 45 bytes: the 32-byte hash of the SVG, three 4-byte integers at 32, 36 and 40, and one
        // byte at 44. The hash of all this names the file and is also written in its header.
        var key = new byte[45];
        System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(svgFile)).CopyTo(key, 0);
        BitConverter.TryWriteBytes(key.AsSpan(32), 1);
        BitConverter.TryWriteBytes(key.AsSpan(36), w);
        BitConverter.TryWriteBytes(key.AsSpan(40), h);
        key[44] = 1;
        var hash = System.Security.Cryptography.SHA256.HashData(key);
        using var body = new MemoryStream();
        body.Write("WPRASTER"u8);
        body.Write(BitConverter.GetBytes(1));
        body.Write(hash);
        foreach (var v in new[] { image.Width, image.Height }) body.Write(BitConverter.GetBytes(v));
        foreach (var v in new[] { image.Left, image.Top, image.Right, image.Bottom }) body.Write(BitConverter.GetBytes(v));
        body.Write(BitConverter.GetBytes(image.Pixels.Length));
        // Disposing the compressor writes out its last data, so it has to happen before
        // body.ToArray() below.
        using (var z = new System.IO.Compression.ZLibStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(image.Pixels.Span);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Convert.ToHexStringLower(hash) + RasterDiskCache.Extension);
        File.WriteAllBytes(path, body.ToArray());
        return path;
    }

    [Fact]
    public void An_entry_of_the_first_format_is_a_miss_never_a_picture_even_under_the_new_name()
    {
        var file = Svg("dot.svg", "#FF8800");
        var image = Raster(file, 80, 40);
        // Another picture in the old format: were its header trusted, the dot would be drawn as this.
        var stranger = Raster(Svg("other.svg", "#22AA44"), 80, 40);
        // Keyed by the dot's SVG but filled with the other picture's pixels, so a wrong hit could
        // not pass for a right one.
        var oldPath = WriteFirstFormatEntry(CacheFolder, file, 80, 40, stranger);

        var cache = new RasterDiskCache(CacheFolder);
        var key = cache.KeyOf(file, 80, 40, trim: true)!.Value;
        Assert.NotEqual(Path.GetFileName(oldPath), key.FileName);
        Assert.Null(cache.TryLoad(key));
        // Nothing lies under the new name yet, which is a plain miss and counts as neither hit nor
        // rejection. The copy made next is found and then refused, so it does count.
        Assert.Equal((0, 0), (cache.Hits, cache.Rejected));

        // The same old bytes where the new entry belongs are refused, not read.
        File.Copy(oldPath, Path.Combine(CacheFolder, key.FileName));
        Assert.Null(cache.TryLoad(key));
        Assert.Equal(1, cache.Rejected);
        cache.Store(key, image);
        AssertSame(image, new RasterDiskCache(CacheFolder).TryLoad(key));
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("folder")]
    [InlineData("1 GB")]
    public void An_entry_that_is_not_a_raster_file_never_holds_a_worker_and_a_pipe_or_huge_file_is_replaced(string what)
    {
        var file = Svg("dot.svg", "#FF8800");
        var image = Raster(file, 80, 40);
        var cache = new RasterDiskCache(CacheFolder);
        var key = cache.KeyOf(file, 80, 40, trim: true)!.Value;
        // No Store has run yet, so the folder is made here before anything can be put in it.
        var path = Path.Combine(Directory.CreateDirectory(CacheFolder).FullName, key.FileName);
        switch (what)
        {
            // Opening a named pipe for reading normally waits until someone writes to it, so a
            // loader that just opened the path could hang.
            case "named pipe": WardPals.Tests.Platform.HostileFiles.Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: WardPals.Tests.Platform.HostileFiles.Sparse(path, WardPals.Tests.Platform.HostileFiles.Gigabyte, ""); break;
        }

        Assert.Null(WardPals.Tests.Platform.HostileFiles.Finishes(() => cache.TryLoad(key), "loading the entry"));
        Assert.Equal(1, cache.Rejected);
        // The huge file is still an ordinary file, so Contains reports it although TryLoad refused
        // it; a pipe or a folder is not reported.
        Assert.Equal(what == "1 GB", cache.Contains(key)); // not there as far as making art ahead goes
        cache.Store(key, image);
        // For a folder, the test asks only that Store returns without throwing.
        if (what != "folder") AssertSame(image, new RasterDiskCache(CacheFolder).TryLoad(key));
    }

    [Fact]
    public void The_folder_stays_within_its_bound_and_keeps_what_was_used_last()
    {
        var files = Enumerable.Range(0, 12).Select(i => Svg($"dot{i}.svg", $"#{i * 20:X2}8844")).ToList();
        // Stores one entry only to learn how much room it takes on disk, then deletes the folder
        // so the bounded cache starts empty.
        var probe = new RasterDiskCache(CacheFolder);
        var sample = Raster(files[0], 200, 100);
        probe.Store(probe.KeyOf(files[0], 200, 100, trim: true)!.Value, sample);
        long entryBytes = probe.MeasureBytes();
        Directory.Delete(CacheFolder, recursive: true);

        // Room for about four entries.
        var cache = new RasterDiskCache(CacheFolder, boundBytes: entryBytes * 4 + entryBytes / 2);
        // The colours differ (00, 14, 28 and so on up to DC in red), so the twelve pictures have
        // twelve keys.
        var keys = files.Select(f => cache.KeyOf(f, 200, 100, trim: true)!.Value).ToList();
        for (int i = 0; i < files.Count; i++)
        {
            cache.Store(keys[i], Raster(files[i], 200, 100));
            // Sets the write time back, to 99 minutes ago for picture 1 and 89 for picture 11. A
            // fast loop might give equal times; this gives a clear order of age and leaves picture
            // 0 newer than those set back.
            if (i >= 1) File.SetLastWriteTimeUtc(Path.Combine(CacheFolder, keys[i].FileName), DateTime.UtcNow.AddMinutes(i - 100));
            // The first picture is drawn again and again, so it is the one least likely to go.
            if (i >= 1) Assert.NotNull(cache.TryLoad(keys[0]));
            // Checked after each store, so the bound must hold throughout and not just at the end.
            // The lower limit of 1 rules out keeping to it by emptying the folder.
            Assert.InRange(cache.MeasureBytes(), 1, cache.BoundBytes);
        }
        Assert.NotNull(cache.TryLoad(keys[0]));
        Assert.NotNull(cache.TryLoad(keys[^1]));
        // Twelve entries passed through room for about four, and picture 1 had the oldest write
        // time, so it must have gone.
        Assert.Null(cache.TryLoad(keys[1]));
    }

    [Fact]
    public void A_write_abandoned_long_ago_is_cleared_and_one_in_progress_is_left()
    {
        var file = Svg("dot.svg", "#FF8800");
        Directory.CreateDirectory(CacheFolder);
        var old = Path.Combine(CacheFolder, "abc" + RasterDiskCache.Extension + ".99.1.tmp");
        var fresh = Path.Combine(CacheFolder, "def" + RasterDiskCache.Extension + ".98.1.tmp");
        File.WriteAllBytes(old, new byte[1000]);
        File.WriteAllBytes(fresh, new byte[1000]);
        // Only this file is aged; the other keeps its time of a moment ago. The test thus places
        // the age limit somewhere below three hours without fixing it.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-3));

        var cache = new RasterDiskCache(CacheFolder);
        // The assertions come after a store, so clearing may happen on construction or while
        // storing.
        cache.Store(cache.KeyOf(file, 80, 40, trim: true)!.Value, Raster(file, 80, 40));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_nothing_but_the_cache()
    {
        var file = Svg("dot.svg", "#FF8800");
        // A file cannot hold a folder, so creating "rasters" below it fails on any system,
        // whatever rights the user running the tests has.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder would be");
        var cache = new RasterDiskCache(Path.Combine(blocker, "rasters"));
        // The key is made from the SVG and the drawing settings, so it must be available even
        // though the cache folder cannot exist.
        var key = cache.KeyOf(file, 80, 40, trim: true)!.Value;
        // Must swallow the failed write: an exception here would fail the test.
        cache.Store(key, Raster(file, 80, 40));
        Assert.Null(cache.TryLoad(key));
        // An SVG that cannot be read gives no key, which is why the other calls unwrap the result
        // before use.
        Assert.Null(cache.KeyOf(Path.Combine(_dir, "missing.svg"), 80, 40, trim: true));
    }
}
