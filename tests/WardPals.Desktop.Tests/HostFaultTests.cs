/*
 * Starts the real game through DesktopProcess under bad conditions and judges it from outside, by
 * its exit code, its output and the files it leaves. The conditions are a missing display, an
 * output path that cannot be written, a window too large for the screen, and pipes or huge files
 * where the game keeps its own. Each run gets its data and cache folders below one temporary
 * folder, which Dispose removes with everything in it. The last test calls the window-fitting
 * arithmetic directly, without a process.
 */
using WardPals.Platform.Storage;
using WardPals.Desktop.Rendering;
using WardPals.Game.Services.Local;

namespace WardPals.Desktop.Tests;

/// <summary>Faults outside the game (no screen, a full disk, odd flags), met by the real executable.</summary>
public sealed class HostFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees files left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "display ':987' cannot be opened")]
    public void Without_a_display_the_game_says_so_in_one_line_and_how_to_run_under_a_virtual_one(string? display, string why)
    {
        // With window: false no virtual server is started and DISPLAY is not overwritten, so the
        // game sees just what the case sets. A null removes the variable; WAYLAND_DISPLAY goes
        // too, or a Wayland session on the developer's machine could still provide a screen.
        var run = DesktopProcess.Run(new[] { "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"), "--exit-after", "1" }, window: false,
            TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(NoDisplay.ExitCode, run.ExitCode);
        var line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("WardPals:", StringComparison.Ordinal));
        Assert.Contains($"no display was found ({why})", line);
        Assert.Contains("xvfb-run", line);
        // A program started from a desktop menu has no console: the same words are in the run's log file.
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "data", "logs"), "WardPals-*.log")));
        Assert.Contains("[Info] Ward Pals 1.", log);
        Assert.Contains($"[Error] no display was found ({why})", log);
    }

    [SkippableTheory]
    [InlineData("--screenshot", "screenshot")]
    [InlineData("--record-audio", "recording")]
    public void An_output_that_cannot_be_written_leaves_no_partial_file_and_the_exit_code_says_so(string flag, string what)
    {
        // Skips only where a window is optional; with WARDPALS_REQUIRE_WINDOW set to 1 the test
        // goes on and fails for want of a display.
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        // A folder where the file should go: the write succeeds and the final rename fails.
        var target = Directory.CreateDirectory(Path.Combine(_dir, "taken")).FullName;

        var run = DesktopProcess.Run(new[]
        {
            "--size", "800x450", "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"), "--mute", flag, target, "--screenshot-after", "0.5", "--exit-after", "1",
        }, window: true, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains($"{what} '{target}' could not be written", run.Output);
        // Searches the data and cache folders as well, so a temporary file left anywhere by this
        // run is found.
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories));
        Assert.True(Directory.Exists(target));
    }

    [SkippableFact]
    public void A_window_larger_than_the_display_opens_at_the_largest_size_of_its_shape_that_fits()
    {
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        var shot = Path.Combine(_dir, "shot.png");

        var run = DesktopProcess.Run(new[]
        {
            "--size", "16384x8192", "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"), "--mute", "--screenshot", shot, "--screenshot-after", "0.5", "--exit-after", "1",
        }, window: true, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // The shape is 2:1, so the full width of 1920 gives a height of 960, which fits within
        // 1080. The expected text relies on a 1920x1080 screen, the size DesktopProcess gives its
        // virtual server.
        Assert.Contains("--size 16384x8192 is larger than the display (1920x1080); the window opens at 1920x960", run.Output);
        using var bitmap = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((1920, 960), (bitmap.Width, bitmap.Height));
    }

    [SkippableFact]
    public void Pipes_and_gigabyte_files_in_the_user_folders_leave_the_game_drawing_and_the_consent_as_it_was()
    {
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        var cache = Path.Combine(_dir, "cache");
        const string consent = "{ \"GDPR\": 1 }";
        // A treatment on its own sends analytics as it opens; nothing here may reach a real settings server.
        DesktopProcess.Result Play(string data, string shot) => DesktopProcess.Run(new[]
        {
            "--size", "800x450", "--data-dir", data, "--cache-dir", cache, "--remote-config", "http://127.0.0.1:9/config.json", "--mute",
            "--template", "Minigames/VirusView", "--screenshot", shot, "--screenshot-after", "1", "--exit-after", "2",
        }, window: true, TimeSpan.FromSeconds(120));
        Assert.Equal(0, Play(Path.Combine(_dir, "first"), Path.Combine(_dir, "first.png")).ExitCode); // fills the raster cache
        var entries = Directory.GetFiles(cache, "*" + RasterDiskCache.Extension);
        Assert.NotEmpty(entries);

        foreach (var hostile in new[] { "named pipe", "1 GB without line breaks" })
        {
            var data = Directory.CreateDirectory(Path.Combine(_dir, hostile)).FullName;
            File.WriteAllText(Path.Combine(data, "preferences.json"), consent);
            WardPals.Tests.Platform.HostileFiles.Make(hostile, Path.Combine(data, "analytics.jsonl"));
            WardPals.Tests.Platform.HostileFiles.Make(hostile, Path.Combine(data, "remote-config.json"));
            // The raster entries and the start-up profile are replaced under their own names, so
            // the game meets the bad files where it expects its own. Deleting first also clears
            // what the previous round put there, and does nothing if the file is absent.
            foreach (var entry in entries.Append(Path.Combine(cache, JitProfile.FileName)))
            {
                File.Delete(entry);
                WardPals.Tests.Platform.HostileFiles.Make(hostile, entry);
            }
            var shot = Path.Combine(_dir, hostile + ".png");

            var run = Play(data, shot);

            Assert.True(run.ExitCode == 0, $"{hostile}: exit code {run.ExitCode}:\n{run.Output}");
            // The consent file is the one ordinary file in the data folder; it must come through
            // unchanged to the letter, although its neighbours are unreadable.
            Assert.Equal(consent, File.ReadAllText(Path.Combine(data, "preferences.json")));
            Assert.Contains("remote config: could not read", run.Output);
            Assert.Contains("drawing it again", run.Output);
            Assert.Contains("this run goes without", run.Output); // the start-up profile
            using (var bitmap = SkiaSharp.SKBitmap.Decode(shot))
            {
                // An exit code of 0 would not reveal a blank picture, so colours are counted on
                // every third pixel both ways. At 800x450 that is 267 * 150 = 40,050 samples, of
                // which over 1000 must differ.
                var colours = new HashSet<uint>();
                for (int y = 0; y < bitmap.Height; y += 3)
                    for (int x = 0; x < bitmap.Width; x += 3)
                        colours.Add((uint)bitmap.GetPixel(x, y));
                Assert.True(colours.Count > 1000, $"{hostile}: only {colours.Count} distinct colours, the art was not drawn");
            }
            // The two kinds end differently. A pipe cannot take the events, so the failure is
            // reported; the huge file must be back within the size limit and hold the new run's
            // event.
            if (hostile == "named pipe") Assert.Contains("analytics: could not write", run.Output);
            else
            {
                Assert.InRange(new FileInfo(Path.Combine(data, "analytics.jsonl")).Length, 1, JsonLinesAnalytics.DefaultMaxBytes);
                Assert.Contains("minigame_started", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
            }
        }
    }

    /// <summary>
    /// Worked cases: a 3000x1000 window on 1920x1080 is limited by its width and becomes 1920 by
    /// 1920 * 1000 / 3000 = 640, while a square one is limited by the height. A window that fits is
    /// not enlarged, and a display size of 0x0 leaves the request as it is.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(16384, 16384, 1920, 1080, 1080, 1080)]
    [InlineData(3000, 1000, 1920, 1080, 1920, 640)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(4000, 3000, 0, 0, 4000, 3000)]
    public void Window_sizes_fit_the_display_keeping_their_shape(int w, int h, int dw, int dh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowFit.Fit(w, h, dw, dh));
}
