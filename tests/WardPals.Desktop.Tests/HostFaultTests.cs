namespace WardPals.Desktop.Tests;

/// <summary>Faults outside the game (no screen, a full disk, odd flags), met by the real executable.</summary>
public sealed class HostFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "display ':987' cannot be opened")]
    public void Without_a_display_the_game_says_so_in_one_line_and_how_to_run_under_a_virtual_one(string? display, string why)
    {
        var run = DesktopProcess.Run(new[] { "--data-dir", Path.Combine(_dir, "data"), "--exit-after", "1" }, window: false,
            TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(NoDisplay.ExitCode, run.ExitCode);
        var line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("WardPals:", StringComparison.Ordinal));
        Assert.Contains($"no display was found ({why})", line);
        Assert.Contains("xvfb-run", line);
    }
}
