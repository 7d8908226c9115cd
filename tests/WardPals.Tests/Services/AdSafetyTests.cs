/*
 * Checks the limits put on advertising: children's marks on every recorded request, one
 * full-screen overlay at a time, and a shortest interval between interstitials that remote
 * settings can change. AdSafetyTests starts a game through Ready, or through Start when the
 * settings come from a loopback server, then reads overlays, recorded requests and log lines. The
 * skip messages are compared as text, so rewording them in the game breaks these tests.
 * UnderFullScreenTests looks at the draw list instead, and checks where the items beneath an ad's
 * card end.
 */
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Game.Testing;
using WardPals.Game.Services.Simulated;
using static WardPals.Tests.Services.ServicesFixture;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Services;

/// <summary>Ads fit for a children's game: marked for children everywhere, one full-screen ad at a time, spaced as asked.</summary>
public class AdSafetyTests
{
    private static TestDriver Ready(bool adMobHasAds = true, bool unityHasAds = true)
    {
        var game = Start(s =>
        {
            s.AdMob = new SimulatedAdMob(new AdMobSimulation
            {
                FailBannerLoads = !adMobHasAds, FailInterstitialLoads = !adMobHasAds, FailRewardedLoads = !adMobHasAds,
            });
            var unity = new UnityAdsSimulation();
            // Every placement is held back at once here, so Unity has nothing for any kind of ad.
            if (!unityHasAds) unity.NeverReady.UnionWith(unity.Placements);
            s.UnityAds = new SimulatedUnityAds(unity);
        });
        game.Frames(1);
        game.Ads().Initialize();
        game.Advance(2f);
        return game;
    }

    /// <summary>
    /// Four modes times four states of the two networks give 16 cases, including those where
    /// neither network can serve and only the attempts are left to check.
    /// </summary>
    public static TheoryData<string, bool, bool> Modes()
    {
        var cases = new TheoryData<string, bool, bool>();
        foreach (var mode in new[] { "AdMob", "Unity", "AdMobUnity", "UnityAdMob" })
            foreach (var (adMob, unity) in new[] { (true, true), (false, true), (true, false), (false, false) })
                cases.Add(mode, adMob, unity);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_start_up_and_request_of_every_mode_and_fallback_carries_the_childrens_marks(string mode, bool adMobHasAds, bool unityHasAds)
    {
        using var game = Ready(adMobHasAds, unityHasAds);
        game.Ads().adMediationBanner = game.Ads().adMediationInterstitial = game.Ads().adMediationRewarded = mode;
        // With the 2 s spent in Ready this reaches 6 s, past the moment the start's banner falls
        // due. The modes are set before it so that this banner follows them as well.
        game.Advance(4f); // the banner of the start, in this mode
        game.Ads().ShowInterstitial();
        // The count of closed ads is ignored because in some cases nothing went up. Closing is
        // still needed, or an ad left on screen would make the manager skip the next request
        // before it reached a network.
        game.CloseAds();
        game.Ads().ShowRewardedVideo();
        game.CloseAds();
        game.Ads().ShowBanner();
        game.Advance(2f); // loads fail or come in; failure handlers stand in with the other network
        game.Ads().ShowInterstitial();
        game.CloseAds();

        var requests = game.AdRequests;
        Assert.Contains(requests, r => r.Call == "LoadInterstitial");
        Assert.Contains(requests, r => r.Call == "Initialize" && r.Id == game.Ads().unityAppId);
        // Works out when Unity must have been asked to show something. "AdMobUnity" with both
        // networks full gives false, since AdMob serves first; with AdMob empty it gives true.
        // When it is false nothing is claimed about Unity, which may still have been called.
        bool unityServes = unityHasAds && (mode.StartsWith("Unity") || (mode == "AdMobUnity" && !adMobHasAds));
        if (unityServes) Assert.Contains(requests, r => r.Call is "Show" or "ShowBanner");
        // A request with no marks at all has null here, which fails the pattern just as wrong
        // marks do, and the message tells the two apart.
        Assert.All(requests, r => Assert.True(r.Marks is { IsForChildren: true }, $"{r} went out marked {r.Marks?.ToString() ?? "not at all"}"));
        Assert.Equal(AdAudience.Children, game.AdMob.Audience);
        Assert.Equal(AdAudience.Children, game.UnityAds.Audience);
        // The simulated networks log a refusal that contains these words, so their absence shows
        // that no request was turned away for its marks.
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("children's marks"));
    }

    [Fact]
    public void The_simulated_networks_serve_nothing_to_a_request_without_the_childrens_marks()
    {
        using var game = Ready();
        var unmarked = new AdAudience(ChildDirected: false, UnderAgeOfConsent: false, NonPersonalised: false, MaxContentRating: "MA");
        // The networks are called directly, past the ad manager, because the refusal under test is
        // their own.
        var ad = game.AdMob.CreateInterstitial("unit");
        string? failed = null;
        ad.OnAdFailedToLoad += (_, e) => failed = e.Message;
        ad.LoadAd(AdRequest.For(unmarked));
        game.UnityAds.Show("video", unmarked);
        // The load's failure arrives through the event as game time passes, so failed is read only
        // after this.
        game.Advance(2f);

        Assert.False(ad.IsLoaded());
        Assert.NotNull(failed);
        Assert.Null(game.Overlay(OverlayKind.Interstitial));
        // Two unmarked requests were made, the load and the show, and two refusals are expected.
        Assert.Equal(2, game.Log.Lines.Count(l => l.Contains("without the children's marks") && l.EndsWith("not served")));
        Assert.True(game.UnityAds.IsReady("video")); // refused, not used up
    }

    [Fact]
    public void No_full_screen_ad_goes_up_over_another_or_over_the_grown_up_check()
    {
        using var game = Ready();
        game.Ads().ShowInterstitial();
        game.Ads().ShowInterstitial(); // the other network has one ready too
        game.Ads().ShowRewardedVideo();
        Assert.Single(game.Overlays, o => o.FullScreen);
        // Two skips: the second interstitial and the rewarded video. Both messages name the AdMob
        // interstitial, the ad that holds the screen.
        Assert.Equal(2, game.Log.Lines.Count(l => l.StartsWith("AdManager: ") && l.Contains("skipped, the AdMob interstitial is on screen")));
        Assert.Equal(1, game.CloseAds());

        game.GrownUps.Ask("test", () => { });
        game.Ads().ShowInterstitial();
        Assert.Null(game.Overlay(OverlayKind.Interstitial));
        Assert.Contains("AdManager: interstitial skipped, the grown-up check is on screen", game.Log.Lines);
        // Back takes the grown-up check down. Without it the rewarded video below would be skipped
        // too.
        game.PressBack();

        game.Ads().ShowRewardedVideo(); // once nothing is up, ads show again
        Assert.NotNull(game.Overlay(OverlayKind.Rewarded));
    }

    /// <summary>
    /// An interval of 0 lets both ads through. With 30 s between ads, a request 5 s later is
    /// skipped and one 31 s later is shown.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 2)]
    [InlineData(30f, 5f, 1)]
    [InlineData(30f, 31f, 2)]
    public void Interstitials_are_spaced_by_the_shortest_interval(float interval, float apart, int shown)
    {
        using var game = Ready();
        game.Ads().minInterstitialInterval = interval;
        game.Ads().ShowInterstitial();
        game.CloseAds();
        game.Advance(apart);
        game.Ads().ShowInterstitial();
        game.CloseAds();

        // OverlaysShown still counts ads that have been closed, which is needed here because both
        // are closed by now.
        Assert.Equal(shown, game.OverlaysShown.Count(o => o.Kind == OverlayKind.Interstitial));
        // The message has to appear exactly when the second ad was held back. The fixed "30 s"
        // fits because the one row that shows a single ad uses that interval.
        Assert.Equal(shown == 1, game.Log.Lines.Any(l => l.StartsWith("AdManager: interstitial skipped, ") && l.Contains("at least 30 s apart")));
    }

    /// <summary>
    /// The values are JSON strings, not numbers. A missing key gives 0 without a warning, while a
    /// bad value gives 0 with one. "NaN" and "Infinity" are texts .NET can parse as floats, so a
    /// successful parse alone is not enough to accept a value.
    /// </summary>
    public static TheoryData<string, float, bool> Intervals => new()
    {
        { """{"minInterstitialInterval":"45"}""", 45f, false },
        { """{"minInterstitialInterval":"12.5"}""", 12.5f, false },
        { """{"adMediationInterstitial":"Unity"}""", 0f, false },
        { """{"minInterstitialInterval":"soon"}""", 0f, true },
        { """{"minInterstitialInterval":"-5"}""", 0f, true },
        { """{"minInterstitialInterval":"NaN"}""", 0f, true },
        { """{"minInterstitialInterval":"Infinity"}""", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public async Task Fresh_remote_settings_set_the_interval_and_a_bad_one_keeps_every_request(string answer, float interval, bool warned)
    {
        using var server = LoopbackServer.Answering(LoopbackServer.Response(200, answer));
        using var folder = new TempFolder();
        using var game = Start(s => s.RemoteConfig = new HttpRemoteConfigService(folder.Path, server.Url), dataFolder: folder.Path);
        // A value that no row expects, so a result of 0 proves that the settings wrote it and that
        // it was not simply left over.
        game.Ads().minInterstitialInterval = 99f;
        // The fetch runs outside the game's frames, so it is awaited first; the frame after it is
        // when the managers take the answer up.
        await ((HttpRemoteConfigService)game.Services.RemoteConfig).Fetching!;
        game.Frames(1);

        Assert.Equal(interval, game.Ads().minInterstitialInterval);
        Assert.Equal(warned, game.Log.Lines.Any(l => l.StartsWith("RemoteConfigManager: 'minInterstitialInterval' is ")));
    }
}

/// <summary>What the window may keep as one picture while a full-screen overlay is up: all that is drawn under its card.</summary>
public class UnderFullScreenTests
{
    /// <summary>
    /// A node counts as being within itself, and a null node is within nothing.
    /// </summary>
    private static bool Within(WardPals.Platform.SceneTree.SceneNode? node, WardPals.Platform.SceneTree.SceneNode ancestor)
    {
        for (; node != null; node = node.Parent) if (node == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_items_under_a_full_screen_ad_are_all_drawn_before_its_card_with_its_dim_and_the_banner_among_them()
    {
        using var game = ServicesFixture.Start(templates: new[] { "Managers", "Screens/MainMenu" });
        var hub = game.Services.Hub;
        game.Frames(1);
        game.Ads().Initialize();
        game.Ads().adMediationBanner = "AdMob";
        // Long enough for the start's banner to be up, which the next line relies on when it reads
        // the overlay without a null check.
        game.Advance(7f);
        var banner = game.Overlay(OverlayKind.Banner)!.Node;
        Assert.Equal(0, hub.ItemsUnderFullScreen(game.Scene.Draw.Build())); // a strip alone covers nothing

        game.Ads().ShowInterstitial();
        game.Advance(0.1f);
        var ad = game.Overlay(OverlayKind.Interstitial)!.Node;
        var list = game.Scene.Draw.Build();
        int under = hub.ItemsUnderFullScreen(list);
        // At least two items, one of the screen and the dim, must lie under the card, and at least
        // one item must be left for the card itself.
        Assert.InRange(under, 2, list.Items.Count - 1);
        // The count includes the dim. If it is 10, items 0 to 8 are the screen and the banner,
        // item 9 is the dim, and the card starts at item 10.
        Assert.Equal("Dim", list.Items[under - 1].Node!.Name);
        Assert.Equal(under - 1, ServiceOverlays.ScreenUnderVeil(list, under)); // the screen itself ends where the dim begins
        Assert.All(list.Items.Take(under - 1), i => Assert.False(Within(i.Node, ad)));
        Assert.All(list.Items.Skip(under), i => Assert.True(Within(i.Node, ad)));
        Assert.Contains(list.Items.Take(under), i => Within(i.Node, banner));
        Assert.Contains(list.Items.Take(under), i => RootName(i.Node) == "MainMenu");

        Assert.Equal(1, game.CloseAds());
        Assert.Equal(0, hub.ItemsUnderFullScreen(game.Scene.Draw.Build()));
    }

    /// <summary>
    /// Climbs to the topmost parent; an item without a node gives an empty name, which matches no
    /// screen.
    /// </summary>
    private static string RootName(WardPals.Platform.SceneTree.SceneNode? node)
    {
        while (node?.Parent != null) node = node.Parent;
        return node?.Name ?? "";
    }
}
