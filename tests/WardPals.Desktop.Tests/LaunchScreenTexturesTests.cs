using System.Text.RegularExpressions;

namespace WardPals.Desktop.Tests;

/// <summary>What the consent note holds on the GPU on a second start, once its button has pulsed a while.</summary>
public sealed partial class LaunchScreenTexturesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-launchtextures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex(@"in (?<pages>\d+) atlas pages and (?<own>\d+) own textures .*?; \d+ font sizes \(\d+ MiB\); (?<spare>\d+) spare textures")]
    private static partial Regex Caches();

    private Match Start(string cache, int n, double seconds)
    {
        var run = DesktopProcess.Run(new[]
        {
            "--size", "1280x720", "--data-dir", Path.Combine(_dir, $"data{n}"), "--cache-dir", cache, "--mute", "--stats",
            "--exit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, window: true, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var m = Caches().Match(run.Output);
        Assert.True(m.Success, $"no caches line in:\n{run.Output}");
        return m;
    }

    [SkippableFact]
    public void The_consent_note_draws_from_its_backdrop_and_one_page_with_nothing_spare()
    {
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        var cache = Path.Combine(_dir, "cache");
        Start(cache, 1, 1);

        // Its letters' blocks were laid out to the pixel with its art, so none needs a page of its own or moves the
        // art to a larger one (which would leave the first page spare); the cover that hides the note while the
        // screen decides draws the same backdrop, not a second full-window picture; and the agree button's words,
        // peaking a hair past their size as it pulses, make no set of letters of their own.
        var m = Start(cache, 2, 6);
        Assert.Equal(("1", "1", "0"), (m.Groups["pages"].Value, m.Groups["own"].Value, m.Groups["spare"].Value));
    }
}
