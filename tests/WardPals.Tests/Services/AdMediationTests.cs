/*
 * Runs the ad manager of a test game against two simulated networks and checks whose ad ends up on
 * screen. Ready starts the game with each network able or unable to serve and lets two simulated
 * seconds pass. A test then sets a mode, requests an ad, and reads both the overlay's owner and
 * the calls recorded by the networks. The case tables are shared state only in the sense of data:
 * each case starts and disposes its own game. The mode has to be set before the request it is
 * meant to steer.
 */
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Game.Testing;
using WardPals.Game.Services.Simulated;
using static WardPals.Tests.Services.ServicesFixture;

namespace WardPals.Tests.Services;

/// <summary>Which network serves each kind of ad in each mediation mode, and what stands in when one has nothing.</summary>
public class AdMediationTests
{
    /// <summary>A game whose networks are ready (or not) as asked, two seconds after advertising started.</summary>
    private static TestDriver Ready(bool adMobHasAd, bool unityHasAd, string unityPlacement, Action<AdMobSimulation>? adMob = null)
    {
        var game = Start(s =>
        {
            var sim = new AdMobSimulation { FailInterstitialLoads = !adMobHasAd, FailRewardedLoads = !adMobHasAd, FailBannerLoads = !adMobHasAd };
            adMob?.Invoke(sim);
            s.AdMob = new SimulatedAdMob(sim);
            var unity = new UnityAdsSimulation();
            // Only the named placement is held back, so the caller has to pass the one its kind of
            // ad uses: "video" for interstitials, "rewardedVideo" for rewarded videos, "banner"
            // for banners. With another name the fallback cases would still find an ad ready.
            if (!unityHasAd) unity.NeverReady.Add(unityPlacement);
            s.UnityAds = new SimulatedUnityAds(unity);
        });
        game.Frames(1);
        game.Ads().Initialize();
        game.Advance(2f);
        return game;
    }

    // mode, AdMob has an ad, the other network has one, who shows ("" for nobody), whether AdMob is asked for a new ad
    public static TheoryData<string, bool, bool, string, bool> FullScreenCases => new()
    {
        { "AdMob", true, true, "AdMob", true },
        { "AdMob", false, true, "", true },
        { "Unity", true, true, "Unity", false },
        { "Unity", true, false, "", false },
        { "AdMobUnity", true, true, "AdMob", true },
        { "AdMobUnity", false, true, "Unity", true },
        { "AdMobUnity", false, false, "", true },
        { "UnityAdMob", true, true, "Unity", false },
        { "UnityAdMob", true, false, "AdMob", true },
        { "UnityAdMob", false, false, "", true },
        { "", true, true, "", false },
        { "admob", true, true, "", false },
    };

    /// <summary>
    /// The last two rows hold the rule for a mode that matches nothing: neither network shows an ad
    /// and AdMob gets no load. "admob" is such a mode, so the names are compared with their case.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullScreenCases))]
    public void Interstitials_follow_their_mode_with_its_fallback(string mode, bool adMobHasAd, bool unityHasAd, string shows, bool asksAdMobAgain)
    {
        using var game = Ready(adMobHasAd, unityHasAd, "video");
        game.Ads().adMediationInterstitial = mode;
        // Start-up makes AdMob calls of its own, so only those after this count belong to the
        // request under test.
        int before = game.AdMob.Calls.Count;

        game.Ads().ShowInterstitial();

        var overlay = game.Overlay(OverlayKind.Interstitial);
        Assert.Equal(shows, overlay?.Owner ?? "");
        Assert.Equal(asksAdMobAgain, game.AdMob.Calls.Skip(before).Any(c => c.Call == "LoadInterstitial"));
        // All is true for an empty list, so a row in which AdMob is left alone passes here too.
        // What this rules out is a stray call of another kind, such as a rewarded load.
        Assert.True(game.AdMob.Calls.Skip(before).All(c => c.Call is "ShowInterstitial" or "CreateInterstitial" or "LoadInterstitial"));
    }

    [Theory]
    [MemberData(nameof(FullScreenCases))]
    public void Rewarded_videos_follow_their_mode_with_its_fallback(string mode, bool adMobHasAd, bool unityHasAd, string shows, bool asksAdMobAgain)
    {
        using var game = Ready(adMobHasAd, unityHasAd, "rewardedVideo");
        game.Ads().adMediationRewarded = mode;
        int before = game.AdMob.Calls.Count;

        game.Ads().ShowRewardedVideo();

        Assert.Equal(shows, game.Overlay(OverlayKind.Rewarded)?.Owner ?? "");
        // A new load is expected both after AdMob's video was shown and after AdMob had none,
        // which is why "AdMobUnity" with an empty AdMob shows Unity's video and still expects
        // true.
        Assert.Equal(asksAdMobAgain, game.AdMob.Calls.Skip(before).Any(c => c.Call == "LoadRewarded"));
    }

    // mode, AdMob banner loads, the other network's banner is ready, whose banner is up, whether AdMob was asked for one
    public static TheoryData<string, bool, bool, string, bool> BannerCases => new()
    {
        { "AdMob", true, true, "AdMob", true },
        { "AdMob", false, true, "", true },
        { "Unity", true, true, "Unity", false },
        { "Unity", true, false, "", false },
        { "AdMobUnity", true, true, "AdMob", true },
        { "AdMobUnity", false, true, "Unity", true },
        { "AdMobUnity", false, false, "", true },
        { "UnityAdMob", true, true, "Unity", false },
        { "UnityAdMob", true, false, "AdMob", true },
        { "", true, true, "", false },
    };

    /// <summary>
    /// Ready has used 2 s. Another 3.5 s makes about 5.5 s, just short of the banner's 5.6 s, and
    /// the last 2 s go well past it. Changing either step can move the first check beyond the due
    /// time.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerCases))]
    public void The_banner_comes_five_seconds_after_the_network_is_ready_by_its_mode(string mode, bool adMobLoads, bool unityReady, string shows, bool askedAdMob)
    {
        using var game = Ready(adMobLoads, unityReady, "banner");
        game.Ads().adMediationBanner = mode;
        // AdMob was ready at 0.6 s; the banner request falls due 5 s later.
        game.Advance(3.5f);
        Assert.DoesNotContain(game.AdMob.Calls, c => c.Call == "CreateBanner");
        Assert.DoesNotContain(game.UnityAds.Calls, c => c.Call == "ShowBanner");

        game.Advance(2f);

        Assert.Equal(shows, game.Overlay(OverlayKind.Banner)?.Owner ?? "");
        Assert.Equal(askedAdMob, game.AdMob.Calls.Any(c => c.Call == "CreateBanner"));
        // The position is set through a call of its own on Unity, so it is checked only in the
        // rows where Unity's banner is the one up.
        if (shows == "Unity") Assert.Contains(new AdNetworkCall("SetBannerPosition", "BottomCenter"), game.UnityAds.Calls);
    }

    [Fact]
    public void A_mode_changed_later_applies_to_the_next_request_only()
    {
        using var game = Ready(true, true, "video");
        game.Ads().adMediationInterstitial = "AdMob";
        game.Ads().ShowInterstitial();
        var first = game.Overlay(OverlayKind.Interstitial)!;
        game.Ads().adMediationInterstitial = "Unity";
        Assert.Equal("AdMob", first.Owner); // already up, stays
        // The tap is asserted to land, so the close button must accept it after these 2.1 s. The
        // first ad has to be gone before the second request, because a full-screen ad already up
        // makes the manager skip the next.
        game.Advance(2.1f);
        Assert.True(game.Tap(first.Node.Find("Card/Face/Close")!));
        game.Frames(1);

        game.Ads().ShowInterstitial();
        Assert.Equal("Unity", game.Overlay(OverlayKind.Interstitial)?.Owner);
    }
}
