using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Platform.Services;

namespace WardPals.Tests.Services;

public class ServiceSlotsTests
{
    [Fact]
    public void Starting_with_an_empty_slot_is_refused_naming_every_empty_one()
    {
        var options = new HostOptions { ContentRoot = ContentRoot.Locate(), ValidateAllTemplates = false, DataFolder = Path.GetTempPath() };
        options.Services.UnityAds = new SimulatedUnityAds();
        options.Services.RemoteConfig = new HttpRemoteConfigService(Path.GetTempPath());
        options.Services.Analytics = new JsonLinesAnalytics(Path.Combine(Path.GetTempPath(), "unused.jsonl"));
        options.Services.Share = new IntentShareBridge(new RecordingClipboard());
        options.Services.UrlOpener = new RecordingUrlOpener();

        var e = Assert.Throws<MissingServiceException>(() => GameHost.Start(options));
        Assert.Equal(new[] { "AdMob", "Quit" }, e.Missing);
        Assert.Contains("AdMob, Quit", e.Message);
    }

    [Fact]
    public void A_test_can_put_its_own_service_in_a_slot_and_the_game_uses_it()
    {
        var mine = new RecordingUrlOpener();
        using var game = ServicesFixture.Start(s => s.UrlOpener = mine);
        game.Frames(1);
        game.Services.Links.Open("https://example.org/");
        ServicesFixture.PassGate(game);
        Assert.Equal(new[] { "https://example.org/" }, mine.Urls);
    }
}
