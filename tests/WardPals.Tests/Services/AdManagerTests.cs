/*
 * Tests the ad manager against simulated ad networks that record calls, show overlays in the scene
 * and can be told to fail. Most tests begin with Started, set a mediation mode, advance time until
 * the ads have loaded, and then look at the overlays, the recorded calls or the log. Waits matter
 * throughout: the full-screen ads load shortly after Initialize, the first banner is asked for
 * several seconds later, and a full-screen ad shows its close button only after about two seconds.
 * Game time stands still while such an ad is up, though the driver keeps advancing.
 */
using WardPals.Game.Kit;
using WardPals.Tests.Screens;
using WardPals.Game.Services;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Game.Testing;
using WardPals.Game.Services.Simulated;
using static WardPals.Tests.Services.ServicesFixture;

namespace WardPals.Tests.Services;

/// <summary>A screen that asks for an interstitial as it starts, as the mini-games do when they end.</summary>
public sealed class AsksForAnInterstitial : Component
{
    /// <summary>
    /// The delay is kept by the manager and not by this component, which is why the request
    /// survives when the component is destroyed.
    /// </summary>
    protected override void OnStart() => Singleton.Of<AdManager>(Scene)!.ShowDelayedInterstitial(4f);
}

public class AdManagerTests
{
    /// <summary>
    /// One frame runs before Initialize so that the managers have started. On return the networks
    /// have been asked to start but no time has passed, so nothing is ready yet. The optional
    /// callback swaps in networks that fail in a chosen way.
    /// </summary>
    private static TestDriver Started(Action<OutsideServiceSetup>? services = null)
    {
        var game = Start(services);
        game.Frames(1);
        game.Ads().Initialize();
        return game;
    }

    [Fact]
    public void Initialize_starts_both_networks_with_the_sample_ids_in_test_mode_and_asks_for_full_screen_ads_once_ready()
    {
        using var game = Start();
        game.Frames(1);
        Assert.Empty(game.AdMob.Calls); // nothing before consent
        Assert.Empty(game.UnityAds.Calls);

        game.Ads().Initialize();
        Assert.Equal(new AdNetworkCall("Initialize", "4920617", Request: true, Marks: AdAudience.Children), Assert.Single(game.UnityAds.Calls));
        Assert.True(game.UnityAds.TestMode);
        Assert.Contains(game.Ads(), game.UnityAds.Listeners);
        Assert.Equal("ca-app-pub-3940256099942544~3347511713", game.Ads().adMobAppId);
        // AdMob gets nothing but Initialize at first; its ads are asked for only once it reports
        // ready, within the next second.
        Assert.Equal(new[] { "Initialize" }, game.AdCalls("AdMob"));

        game.Advance(1f);
        Assert.Equal(new[]
        {
            "Initialize",
            "CreateInterstitial ca-app-pub-3940256099942544/1033173712", "LoadInterstitial ca-app-pub-3940256099942544/1033173712",
            "CreateRewarded ca-app-pub-3940256099942544/5224354917", "LoadRewarded ca-app-pub-3940256099942544/5224354917",
        }, game.AdCalls("AdMob"));
        // Brings the total to 7 s, when the manager asks for its first banner; other tests advance
        // 7 s for the same reason.
        game.Advance(6f);
        Assert.Contains("CreateBanner ca-app-pub-3940256099942544/6300978111", game.AdCalls("AdMob"));
    }

    [Fact]
    public void Out_of_test_mode_the_authored_ids_go_to_the_networks()
    {
        using var game = Start();
        game.Frames(1);
        // Has to be set before Initialize, which is where the ids are picked and passed on.
        game.Ads().isTestMode = false;
        game.Ads().Initialize();
        game.Advance(1f);
        Assert.False(game.UnityAds.TestMode);
        Assert.Contains("LoadInterstitial ca-app-pub-7310249856610384/3270921675", game.AdCalls("AdMob"));
        Assert.Equal("ca-app-pub-7310249856610384~5519036642", game.Ads().adMobAppId);
    }

    [Fact]
    public void An_interstitial_asked_before_the_network_is_ready_shows_nothing_but_starts_loading_one()
    {
        using var game = Started();
        game.Ads().adMediationInterstitial = "AdMob";
        game.Ads().ShowInterstitial();
        Assert.Empty(game.Overlays);
        // The exact list shows that the request created and loaded an ad without any attempt to
        // show it.
        Assert.Equal(new[] { "Initialize", "CreateInterstitial ca-app-pub-3940256099942544/1033173712", "LoadInterstitial ca-app-pub-3940256099942544/1033173712" },
            game.AdCalls("AdMob"));
    }

    [Fact]
    public void A_delayed_interstitial_outlives_the_screen_that_asked_and_two_requests_show_twice()
    {
        using var game = Started();
        game.Ads().adMediationInterstitial = "AdMob";
        // Gives the first interstitial time to load, so that the delay is the only thing the test
        // waits for.
        game.Advance(2f);
        OnScreen<AsksForAnInterstitial>(game);
        // OnStart runs in this frame; without it the request would not have been made before the
        // screen is destroyed.
        game.Frames(1);
        game.Scene.DestroyNonPersistent(); // the screen is replaced at once
        game.Frames(1);
        // A second request while the first is still waiting; neither may replace the other.
        game.Ads().ShowDelayedInterstitial(5f);

        game.Advance(3.9f);
        Assert.Null(game.Overlay(OverlayKind.Interstitial));
        game.Advance(0.2f);
        var first = game.Overlay(OverlayKind.Interstitial);
        Assert.NotNull(first);

        // The close button needs about 2 s to show. These seconds do not count towards the second
        // delay, because game time is held: about 4 s before the ad plus the 1.2 s after it make
        // 5.2, just past the 5 s asked for.
        game.Advance(2.1f);
        Assert.True(game.Tap(first!.Node.Find("Card/Face/Close")!));
        game.Advance(1.2f); // game time ran 4 s so far, and the next interstitial has loaded meanwhile
        Assert.NotNull(game.Overlay(OverlayKind.Interstitial));
        // OverlaysShown keeps ads that have since been closed, while Overlay finds only what is up
        // now.
        Assert.Equal(2, game.OverlaysShown.Count(o => o.Kind == OverlayKind.Interstitial));
    }

    [Fact]
    public void A_full_screen_ad_takes_every_tap_and_holds_game_time_until_it_is_closed()
    {
        using var game = Started();
        game.Ads().adMediationInterstitial = "AdMob";
        game.Advance(2f);
        // Puts a tappable icon on the screen, to have something for the ad to cover.
        game.Manager<CrossPromotion>()!.EnableCrossPromotion();
        game.Frames(1);
        const string icon = "Managers/CrossPromotion/Display/Corner/Icon";

        game.Ads().ShowInterstitial();
        var card = game.Overlay(OverlayKind.Interstitial)!;
        double gameTime = game.Scene.Clock.GameTime;
        Assert.False(game.Tap(icon)); // the dim is over it
        var close = card.Node.Find("Card/Face/Close")!;
        Assert.False(close.ActiveInHierarchy);
        game.Advance(2.05f);
        Assert.True(close.ActiveInHierarchy); // well within 5 s
        // Exact equality is right here: the clock is held, so no frame may add even a little.
        Assert.Equal(gameTime, game.Scene.Clock.GameTime);

        Assert.True(game.Tap(close));
        Assert.Contains("Admob Interstitial Closed", game.Log.Lines);
        Assert.Null(game.Overlay(OverlayKind.Interstitial));
        game.Frames(1);
        Assert.True(game.Scene.Clock.GameTime > gameTime);
        // The same tap that failed under the ad now works, which shows that the ad had blocked it
        // and that the icon itself was in order.
        Assert.True(game.Tap(icon));
    }

    [Fact]
    public void The_banner_never_takes_a_tap()
    {
        using var game = Started();
        game.Ads().adMediationBanner = "AdMob";
        game.Advance(7f);
        var banner = game.Overlay(OverlayKind.Banner)!;
        // Tests the input system at the strip's own screen point; null means that nothing there
        // takes the tap.
        Assert.Null(game.Scene.Input.HitTest(game.ScreenPointOf(banner.Node.Find("Strip")!)));
        Assert.False(game.Scene.Clock.GameTimeHeld);
    }

    public static TheoryData<string, string, bool, int> RewardCases => new()
    {
        // mode of the rewarded video, network whose placement runs, watched to the end, rewards given
        { "AdMob", "AdMob", true, 1 },
        { "AdMob", "AdMob", false, 0 },
        { "Unity", "Unity", true, 1 },
        { "Unity", "Unity", false, 0 }, // closed early: Skipped
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Only_a_rewarded_video_watched_to_the_end_gives_the_reward(string mode, string network, bool watched, int rewards)
    {
        using var game = Started();
        game.Advance(2f);
        int given = 0;
        game.Ads().giveReward = () => given++;
        game.Ads().adMediationRewarded = mode;

        game.Ads().ShowRewardedVideo();
        var card = game.Overlay(OverlayKind.Rewarded)!;
        Assert.Equal(network, card.Owner);
        // 5.1 s is past the end of the video. 2.1 s is just enough for the close button to show,
        // so the video is closed early.
        game.Advance(watched ? 5.1f : 2.1f);
        Assert.True(game.Tap(card.Node.Find("Card/Face/Close")!));
        Assert.Equal(rewards, given);
        Assert.Null(game.Overlay(OverlayKind.Rewarded));
    }

    [Theory]
    [InlineData("video", UnityShowResult.Finished)]
    [InlineData("rewardedVideo", UnityShowResult.Skipped)]
    [InlineData("rewardedVideo", UnityShowResult.Failed)]
    public void Finishes_that_are_not_a_finished_rewarded_placement_give_nothing(string placement, UnityShowResult result)
    {
        using var game = Started();
        int given = 0;
        game.Ads().giveReward = () => given++;
        // Calls the listener directly, without a video, so placement and result can be paired
        // freely.
        game.Ads().OnUnityAdsDidFinish(placement, result);
        Assert.Equal(0, given);
        // Shows that the counter does work, so the zero above comes from the placement or the
        // result.
        game.Ads().OnUnityAdsDidFinish("rewardedVideo", UnityShowResult.Finished);
        Assert.Equal(1, given);
        game.Ads().giveReward = null;
        game.Ads().OnUnityAdsDidFinish("rewardedVideo", UnityShowResult.Finished); // unset: nothing happens
    }

    [Fact]
    public void Is_rewarded_video_available_looks_at_both_networks_whatever_the_mode()
    {
        // AdMob's rewarded loads all fail, so only the Unity placement can make the answer true.
        using var game = Started(s => s.AdMob = new SimulatedAdMob(new AdMobSimulation { FailRewardedLoads = true }));
        game.Ads().adMediationRewarded = "AdMob";
        Assert.False(game.Ads().IsRewardedVideoAvailable());
        game.Advance(2f);
        Assert.True(game.Ads().IsRewardedVideoAvailable()); // the other network's placement is ready
        game.Ads().ShowRewardedVideo();
        Assert.Null(game.Overlay(OverlayKind.Rewarded)); // yet this mode shows nothing
    }

    [Fact]
    public void Hide_banner_removes_the_banner_and_asks_the_other_network_too_even_with_no_banner_made()
    {
        using var game = Started();
        // No banner exists yet, so AdMob has nothing to hide or destroy, yet Unity is told all the
        // same.
        game.Ads().HideBanner();
        Assert.Contains(new AdNetworkCall("HideBanner", ""), game.UnityAds.Calls);
        Assert.DoesNotContain(game.AdMob.Calls, c => c.Call is "HideBanner" or "DestroyBanner");

        game.Ads().adMediationBanner = "AdMob";
        game.Advance(7f);
        Assert.NotNull(game.Overlay(OverlayKind.Banner));
        game.Ads().RemoveCurrentAds();
        Assert.Null(game.Overlay(OverlayKind.Banner));
        Assert.Contains(game.AdMob.Calls, c => c.Call == "DestroyBanner");
    }

    [Fact]
    public void Each_show_banner_in_an_admob_mode_makes_one_more_banner()
    {
        using var game = Started();
        game.Ads().adMediationBanner = "AdMob";
        // Stops well short of the 7 s at which the manager asks for a banner itself, so the two
        // counted are those of the two calls below.
        game.Advance(1f);
        game.Ads().ShowBanner();
        game.Ads().ShowBanner();
        Assert.Equal(2, game.AdMob.Calls.Count(c => c.Call == "CreateBanner"));
    }

    [Fact]
    public void Network_events_are_logged_word_for_word()
    {
        // Failures are set up on purpose, since the messages for failed loads can only appear when
        // something fails to load.
        using var game = Started(s =>
        {
            s.AdMob = new SimulatedAdMob(new AdMobSimulation { FailBannerLoads = true, FailInterstitialLoads = true });
            var unity = new UnityAdsSimulation();
            unity.NeverReady.Add("banner");
            s.UnityAds = new SimulatedUnityAds(unity);
        });
        // Set before the banner is due, so that the first one goes through the mode that tries
        // AdMob and then Unity.
        game.Ads().adMediationBanner = "AdMobUnity";
        game.Ads().adMediationRewarded = "AdMob";
        game.Advance(7f);
        game.Ads().ShowRewardedVideo();
        game.Advance(5.1f);
        game.Tap(game.Overlay(OverlayKind.Rewarded)!.Node.Find("Card/Face/Close")!);
        // Called by hand, as is the next line, to produce messages that the steps above do not
        // bring about.
        game.Ads().didInitialize(false);
        game.Ads().OnUnityAdsDidStart("video");

        // Each message must appear somewhere in the log; their order is not checked.
        var lines = game.Log.Lines.ToList();
        foreach (var expected in new[]
                 {
                     "Admob Interstitial Failed To Load", "Admob Rewarded Video Loaded", "Admob Banner Failed To Load",
                     "Unity Ad Ready : video", "Unity Ad Ready : rewardedVideo", "Unity Rewarded Video Failed To Load : placement 'banner' has no fill",
                     "Admob Rewarded Video Opened", "Admob Rewarded Video Closed", "didInitialize: False", "Unity Ad Started : video",
                 })
            Assert.Contains(expected, lines);
        // The failed banner fell back on the other network, which had none ready: nothing is up.
        Assert.Null(game.Overlay(OverlayKind.Banner));
    }

    [Fact]
    public void Disabling_the_manager_unsubscribes_every_handler_from_its_ad_objects()
    {
        using var game = Started();
        game.Advance(7f);
        game.Ads().adMediationBanner = "AdMob";
        game.Ads().ShowBanner();
        // The simulated types are needed for HandlerCount, and the objects are kept in variables
        // so that the same ones are counted before and after the manager is disabled.
        var banner = (SimulatedAdMobBanner)game.Ads().Banner!;
        var interstitial = (SimulatedAdMobInterstitial)game.Ads().Interstitial!;
        var rewarded = (SimulatedAdMobRewarded)game.Ads().RewardedVideo!;
        Assert.Equal((2, 3, 6), (banner.HandlerCount, interstitial.HandlerCount, rewarded.HandlerCount));

        game.Ads().Enabled = false;
        Assert.Equal((0, 0, 0), (banner.HandlerCount, interstitial.HandlerCount, rewarded.HandlerCount));
        // Clears away messages from before the manager was disabled. The banner just shown could
        // report its load during the next 2 s, and with no handler left it must not be logged.
        game.Log.Clear();
        game.Advance(2f);
        Assert.DoesNotContain("Admob Banner Loaded", game.Log.Lines);
        game.Ads().Enabled = true; // enabling does not subscribe again
        Assert.Equal(0, banner.HandlerCount);
    }
}
