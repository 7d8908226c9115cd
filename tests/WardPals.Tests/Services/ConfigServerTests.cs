using System.Net;
using System.Net.Sockets;
using ConfigServer;
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using static WardPals.Tests.Services.ServicesFixture;

namespace WardPals.Tests.Services;

/// <summary>The config server under tools/, as a person uses it: edit the file, start the game, watch it follow.</summary>
public class ConfigServerTests
{
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static async Task<TestDriver> GameAfterFetch(string folder, string url)
    {
        var game = Start(s => s.RemoteConfig = new HttpRemoteConfigService(folder, url), dataFolder: folder);
        await ((HttpRemoteConfigService)game.Services.RemoteConfig).Fetching!;
        game.Frames(1);
        return game;
    }

    [Fact]
    public async Task The_game_follows_a_mode_changed_in_the_served_file_at_its_next_start()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "config.json");
        File.WriteAllText(file, """{ "adMediationBanner": "AdMob", "adMediationInterstitial": "Unity", "adMediationRewarded": "" }""");
        using var server = new ConfigFileServer(file, FreePort());
        server.Start();

        using (var game = await GameAfterFetch(folder.Path, server.Url))
            Assert.Equal(("AdMob", "Unity", ""), (Ads.adMediationBanner, Ads.adMediationInterstitial, Ads.adMediationRewarded));

        File.WriteAllText(file, """{ "adMediationBanner": "AdMob", "adMediationInterstitial": "AdMob", "adMediationRewarded": "" }""");
        using var next = await GameAfterFetch(folder.Path, server.Url);
        Assert.Equal("AdMob", Ads.adMediationInterstitial);
        Ads.Initialize();
        next.Advance(2f);
        Ads.ShowInterstitial();
        Assert.Equal("AdMob", next.Overlay(OverlayKind.Interstitial)?.Owner);
    }

    [Fact]
    public async Task A_broken_file_is_served_as_an_error_so_the_game_keeps_what_it_has()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "config.json");
        File.WriteAllText(file, """{ "adMediationBanner": 1 }""");
        using var server = new ConfigFileServer(file, FreePort());
        server.Start();
        using var game = await GameAfterFetch(folder.Path, server.Url);
        Assert.Contains("remote config: fetch failed (the server answered 500)", game.Log.Lines);
        Assert.Equal("AdMobUnity", Ads.adMediationBanner);
    }
}
