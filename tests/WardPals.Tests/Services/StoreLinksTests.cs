using WardPals.Tests.Screens;
using WardPals.Game.Services;
using WardPals.Platform.Services;
using static WardPals.Tests.Services.ServicesFixture;
using WardPals.Game.Services.Links;

namespace WardPals.Tests.Services;

/// <summary>The four ways out: addresses past the grown-up check, and sharing by the intent steps.</summary>
public class StoreLinksTests
{
    private const string GameAddress = "https://play.google.com/store/apps/details?id=com.tidemarkworks.wardpals";

    [Fact]
    public void Sharing_starts_a_send_intent_of_exactly_the_text_and_the_address_through_the_chooser()
    {
        using var game = Start();
        var links = OnScreen<StoreLinks>(game);
        game.Frames(1);

        links.ShareGame();

        var shared = Assert.Single(game.Shares);
        Assert.Equal("android.intent.action.SEND", shared.Action);
        Assert.Equal("text/plain", shared.Type);
        Assert.Equal("Share this game", shared.ChooserTitle);
        var extra = Assert.Single(shared.Extras); // no subject, nothing else
        Assert.Equal(("android.intent.extra.TEXT", "Check out this fun game\n" + GameAddress), (extra.Key, extra.Value));
        Assert.Equal("Check out this fun game\n" + GameAddress, game.Clipboard);
        Assert.NotNull(game.Overlay(OverlayKind.ShareToast));
        Assert.Contains("share: intent action=android.intent.action.SEND type=text/plain extras=[android.intent.extra.TEXT=\"Check out this fun game\\n"
            + GameAddress + "\"] chooser=\"Share this game\"", game.Log.Lines);
        Assert.False(game.Scene.Clock.GameTimeHeld); // the note covers nothing and stops nothing

        links.ShareGame(); // each tap is its own share
        Assert.Equal(2, game.Shares.Count);
        game.Advance(3f);
        Assert.Null(game.Overlay(OverlayKind.ShareToast));
    }

    public static TheoryData<string, string> Addresses => new()
    {
        { nameof(StoreLinks.OnRateUsClicked), GameAddress },
        { nameof(StoreLinks.OnMoreAppsClicked), "https://play.google.com/store/apps/dev?id=7310249856610384521" },
        { nameof(StoreLinks.OnPrivacyPolicyClicked), "https://www.tidemarkworks.com/privacy-policy" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_link_opens_its_address_only_once_a_grown_up_passes_the_check(string operation, string address)
    {
        using var game = Start();
        var links = OnScreen<StoreLinks>(game);
        game.Frames(1);

        typeof(StoreLinks).GetMethod(operation)!.Invoke(links, null);
        Assert.NotNull(game.Overlay(OverlayKind.ParentalGate));
        Assert.Empty(game.SystemOpened);
        Assert.True(game.Scene.Clock.GameTimeHeld);

        Assert.True(PassGate(game));
        Assert.Equal(new[] { address }, game.SystemOpened);
        Assert.Equal(new[] { address }, game.OpenedUrls);
        Assert.Empty(game.Overlays);
        Assert.False(game.Scene.Clock.GameTimeHeld);
    }

    [Fact]
    public void Cancelling_opens_nothing_and_leaves_the_game_as_it_was()
    {
        using var game = Start();
        game.Frames(1);
        game.Manager<CrossPromotion>()!.EnableCrossPromotion();
        game.Frames(1);
        double before = game.Scene.Clock.GameTime;

        game.Services.Links.Open(GameAddress);
        var gate = game.Overlay(OverlayKind.ParentalGate)!;
        Assert.False(game.Tap("Managers/CrossPromotion/Display/Corner/Icon")); // the check covers the screen
        game.Advance(0.4f); // real time: the check pops in while game time holds
        Assert.Equal(before, game.Scene.Clock.GameTime);
        Assert.True(game.Tap(gate.Node.Find("Panel/Cancel")!));

        Assert.Empty(game.SystemOpened);
        Assert.Empty(game.Overlays);
        game.Frames(1);
        Assert.True(game.Scene.Clock.GameTime > before);
        Assert.True(game.Tap("Managers/CrossPromotion/Display/Corner/Icon") && game.Overlay(OverlayKind.ParentalGate) != null);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.tidemarkworks.wardpals")]
    [InlineData("ftp://tidemarkworks.com/")]
    [InlineData("https://")]
    [InlineData("https://play.google.com/store apps")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("https:/\\evil.example/x")]
    [InlineData("https:\\\\evil.example/x")]
    [InlineData("https:evil.example/x")]
    [InlineData("http:///evil.example")]
    [InlineData("https://play.google.com@evil.example/store")]
    [InlineData("https://user:pass@evil.example/")]
    [InlineData("https://evil..example/")]
    [InlineData("https://play.google.com/store\tapps")]
    public void A_malformed_or_non_web_address_is_refused_without_showing_the_check_and_never_reaches_the_opener(string address)
    {
        using var game = Start();
        game.Frames(1);
        game.Services.Links.Open(address);
        Assert.Equal(new[] { address }, game.RefusedUrls);
        Assert.Empty(game.Overlays);
        Assert.Empty(game.SystemOpened);
    }

    [Fact]
    public void A_long_run_remembers_only_the_latest_addresses_oldest_first()
    {
        using var game = Start();
        game.Frames(1);
        for (int i = 0; i < 500; i++) game.Services.Links.Open("not an address " + i);

        Assert.Equal(LinkOpener.Remembered, game.RefusedUrls.Count);
        Assert.Equal("not an address " + (500 - LinkOpener.Remembered), game.RefusedUrls[0]);
        Assert.Equal("not an address 499", game.RefusedUrls[^1]);
        Assert.Equal(Enumerable.Range(500 - LinkOpener.Remembered, LinkOpener.Remembered).Select(i => "not an address " + i), game.RefusedUrls);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.tidemarkworks.wardpals")]
    [InlineData("HTTPS://www.tidemarkworks.com/privacy-policy")]
    [InlineData("http://127.0.0.1:8765/config.json")]
    [InlineData("https://[::1]/x")]
    [InlineData("https://example.com")]
    public void A_well_formed_web_address_is_taken(string address) => Assert.True(LinkOpener.IsWebAddress(address));

    [Fact]
    public void Components_cannot_reach_the_system_opener_except_through_the_links_service()
    {
        // Whatever a screen can get hold of from the scene: none of it hands out the opener itself.
        foreach (var type in new[] { typeof(OutsideServices), typeof(OutsideServiceSetup), typeof(ServiceOverlays), typeof(ILinkOpener), typeof(LinkOpener), typeof(GrownUpCheck) })
        {
            var exposed = type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static)
                .Where(p => typeof(IUrlOpener).IsAssignableFrom(p.PropertyType))
                .Concat<System.Reflection.MemberInfo>(type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static)
                    .Where(f => typeof(IUrlOpener).IsAssignableFrom(f.FieldType)));
            Assert.Empty(exposed);
        }
    }
}
