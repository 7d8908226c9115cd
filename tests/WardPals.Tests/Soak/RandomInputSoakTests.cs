using Xunit.Abstractions;

namespace WardPals.Tests.Soak;

public class RandomInputSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_input_on_every_screen_leaves_the_game_whole_after_every_event()
    {
        var settings = SoakSettings.FromEnvironment();
        output.WriteLine($"soak seed {settings.Seed}, {settings.Events} events; replay with: {SoakSettings.ReplayCommand(settings.Seed, settings.Events)}");
        using var soak = new RandomInputSoak(settings.Seed);
        var report = settings.TraceFrom is { } from ? soak.Run(settings.Events, output.WriteLine, from) : soak.Run(settings.Events);
        output.WriteLine(report.ToString());

        if (settings.Events < SoakSettings.DefaultEvents) return; // a short replay only has to reach its event
        // A soak that never reached a room or never saw the menu settle would prove nothing about them.
        foreach (var screen in report.AllScreens)
            Assert.True(report.ScreensVisited.ContainsKey(screen), $"the soak never reached {screen}");
        Assert.True(report.MenuChecks > 0, "the main menu never settled");
        Assert.True(report.AdsClosed > 0, "no full-screen ad was closed");
    }
}
