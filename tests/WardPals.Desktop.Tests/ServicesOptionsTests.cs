/*
 * Checks the service side of the desktop program: parsing its flags, wiring simulated ad networks
 * and opening web addresses. DesktopOptions.Parse gives either options or null with a message, and
 * the AdFailures it reads are handed to DesktopServices.Fill, which sets up the simulated
 * networks. The opener is tested through the start info it builds and through what it logs on
 * refusal, so no browser is needed.
 */
using WardPals.Desktop;
using WardPals.Desktop.Services;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Services;
using WardPals.Game.Services.Simulated;

namespace WardPals.Desktop.Tests;

public class ServicesOptionsTests
{
    [Theory]
    [InlineData("--remote-config http://127.0.0.1:9000/c.json", "http://127.0.0.1:9000/c.json", null)]
    [InlineData("--remote-config https://config.example/x", "https://config.example/x", null)]
    [InlineData("--remote-config file:///etc/passwd", null, "--remote-config wants an http or https address, not 'file:///etc/passwd'")]
    [InlineData("--remote-config --mute", null, "--remote-config needs an http or https address")]
    [InlineData("--ad-fail admob-banner,unity-video", null, null)]
    [InlineData("--ad-fail admob-everything", null, "--ad-fail knows")]
    public void The_service_flags_take_only_what_they_can_use(string args, string? remote, string? error)
    {
        var o = DesktopOptions.Parse(args.Split(' '), out var problem);
        // A row with an error expects no options at all, and names only the start of the message.
        // A row without one compares the address even when it is null, as for --ad-fail alone.
        if (error != null)
        {
            Assert.Null(o);
            Assert.StartsWith(error, problem);
            return;
        }
        Assert.NotNull(o);
        Assert.Equal(remote, o!.RemoteConfig);
    }

    [Fact]
    public void Switched_on_failures_reach_the_simulated_networks()
    {
        var o = DesktopOptions.Parse(new[] { "--ad-fail", "admob-interstitial,unity-rewardedVideo" }, out _)!;
        var s = new OutsideServiceSetup();
        DesktopServices.Fill(s, Path.GetTempPath(), null, o.AdFailures, new Log());
        // Each name switches one kind of ad: the interstitial fails while the banner of the same
        // network still loads.
        Assert.True(((SimulatedAdMob)s.AdMob!).Simulation.FailInterstitialLoads);
        Assert.False(((SimulatedAdMob)s.AdMob!).Simulation.FailBannerLoads);
        Assert.Equal(new[] { "rewardedVideo" }, ((SimulatedUnityAds)s.UnityAds!).Simulation.NeverReady);
        s.Require(); // every slot is filled
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.tidemarkworks.wardpals")]
    [InlineData("https://example.org/a b;rm -rf ~")]
    public void The_opener_passes_the_address_as_one_argument_without_a_shell(string url)
    {
        // StartInfo only builds the description and starts nothing. The second address holds a
        // space and a semicolon, yet must stay a single entry in ArgumentList.
        var start = SystemUrlOpener.StartInfo(url);
        if (OperatingSystem.IsWindows()) return; // the shell's file association takes the address as the file
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-https://example.org/")]
    [InlineData("javascript:alert(1)")]
    public void The_opener_hands_nothing_but_a_web_address_to_the_system(string url)
    {
        var log = new Log();
        // The leading dash in the second row matters because a command could read such an argument
        // as an option.
        new SystemUrlOpener(log).OpenUrl(url);
        Assert.Contains(log.Lines, l => l.Contains("not handed to the system", StringComparison.Ordinal));
    }
}
