/*
 * Starts the real program several times in a window and reads from its statistics whether pictures
 * were drawn from SVG or loaded from disk. The starts build on each other: the first fills the
 * cache, the second uses it, the third meets damaged entries and the fourth shows they were
 * repaired. Their order therefore matters.
 */
using System.Text.RegularExpressions;

namespace WardPals.Desktop.Tests;

public sealed partial class RasterCacheStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-rasterstart-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Group 1 is the count drawn for the screen and group 2 the count read from the cache; the
    /// count drawn ahead is matched but not captured.
    /// </summary>
    [GeneratedRegex(@"rasters: (\d+) drawn from SVG for the screen, \d+ drawn ahead for later screens, (\d+) read from the cache")]
    private static partial Regex RasterLine();

    /// <summary>
    /// Each start gets a data folder of its own by n, so only the shared cache can carry anything
    /// over.
    /// </summary>
    private (int Drawn, int FromCache) Start(string cache, int n)
    {
        var run = DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(_dir, $"data{n}"), "--cache-dir", cache, "--mute", "--stats", "--exit-after", "1",
        }, window: true, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var m = RasterLine().Match(run.Output);
        Assert.True(m.Success, $"no raster line in:\n{run.Output}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    [SkippableFact]
    public void A_second_start_draws_its_first_screen_from_the_disk_cache_and_a_damaged_entry_is_drawn_again()
    {
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        var cache = Path.Combine(_dir, "cache");

        var first = Start(cache, 1);
        Assert.True(first.Drawn > 0, "the first start found rasters in an empty cache");
        Assert.Equal(0, first.FromCache);

        var second = Start(cache, 2);
        Assert.Equal(0, second.Drawn);
        // At least as many, not exactly: the second start may also read entries beyond those the
        // first drew for its screen.
        Assert.True(second.FromCache >= first.Drawn, $"the second start read {second.FromCache} rasters, the first drew {first.Drawn}");

        // Every entry cut short: each is refused, drawn again and written whole, so the start after finds them all.
        foreach (var f in Directory.EnumerateFiles(cache, "*.raster"))
            File.WriteAllBytes(f, File.ReadAllBytes(f)[..(int)(new FileInfo(f).Length / 2)]);
        var third = Start(cache, 3);
        Assert.True(third.Drawn >= first.Drawn, $"the damaged cache gave {third.FromCache} rasters");
        Assert.Equal(0, Start(cache, 4).Drawn);
    }
}
