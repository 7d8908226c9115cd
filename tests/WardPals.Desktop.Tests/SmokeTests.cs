/*
 * Runs the desktop program as a separate process and judges it from outside, by its exit code, its
 * printed output and the files it leaves. One test plays three seconds in a real window, then
 * inspects the screenshot and the recorded sound; the others need no window and cover flags that
 * end the run early.
 */
using SkiaSharp;

namespace WardPals.Desktop.Tests;

public sealed class SmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, which Dispose
    /// deletes afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void The_game_opens_a_window_draws_its_art_records_its_sound_and_exits_by_itself()
    {
        // Where a window is required the test goes on and fails instead of being skipped.
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        // The test does not create the pictures folder, so the run has to.
        var shot = Path.Combine(_dir, "pictures", "shot.png");
        var wav = Path.Combine(_dir, "sound.wav");

        var run = DesktopProcess.Run(new[]
        {
            "--size", "1280x720", "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"), "--mute",
            "--screenshot", shot, "--screenshot-after", "2", "--record-audio", wav, "--exit-after", "3",
        }, window: true, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{run.Output}");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // Drawn art has thousands of colours (gradients, anti-aliased outlines); a blank or failed frame has a handful.
        var colours = new HashSet<uint>();
        // Every third pixel both ways gives 427 x 240, or 102,480 samples, plenty to pass 1000
        // colours without reading the whole picture.
        for (int y = 0; y < bitmap.Height; y += 3)
            for (int x = 0; x < bitmap.Width; x += 3)
                colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 1000, $"only {colours.Count} distinct colours in the screenshot");

        // The managers' music plays from the start; the mix holds about three seconds of it, not silence.
        var pcm = Audio.WavMixer.PcmClip.Load(wav);
        Assert.NotNull(pcm);
        Assert.InRange(pcm!.Frames / (double)pcm.Rate, 2.9, 3.5);
        // The run is started with --mute, so this also holds that muting leaves the recording
        // audible.
        Assert.True(pcm.Left.Max(MathF.Abs) > 0.02f, "the recording is silent");
    }

    [Theory]
    [InlineData("--version", "Ward Pals 1.0.0")]
    [InlineData("--help", "Exit codes: 0")]
    [InlineData("--help", "/WardPals/logs")]
    public void Version_and_help_print_and_exit_at_once(string flag, string text)
    {
        var run = DesktopProcess.Run(new[] { flag }, window: false, TimeSpan.FromSeconds(60));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(text, run.Output);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--size 12x12", "outside")]
    [InlineData("--size wide", "WIDTHxHEIGHT")]
    [InlineData("--exit-after soon", "number of seconds")]
    [InlineData("--screenshot", "needs a file path")]
    public void A_bad_flag_prints_what_is_wrong_and_the_usage_and_exits_non_zero(string args, string message)
    {
        // Splitting turns "--size 12x12" into a flag and its value, while "--screenshot" arrives
        // alone and so lacks its path.
        var run = DesktopProcess.Run(args.Split(' '), window: false, TimeSpan.FromSeconds(60));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(message, run.Output);
        Assert.Contains("Usage:", run.Output);
    }
}
