using WardPals.Platform.Diagnostics;
using WardPals.Platform.Services;
using WardPals.Game.Services.Links;
using WardPals.Game.Services.Simulated;
using WardPals.Game.Services.Local;

namespace WardPals.Desktop.Services;

/// <summary>The services of the game in a window: the simulated ad networks, remote settings over HTTP, analytics to a file, and the OS for links, clipboard and quit.</summary>
public static class DesktopServices
{
    /// <summary>The failures a person can switch on from the command line.</summary>
    public static readonly IReadOnlyList<string> Failures = new[]
    {
        "admob-banner", "admob-interstitial", "admob-rewarded", "admob-rewarded-show", "unity-banner", "unity-video", "unity-rewardedVideo",
    };

    public static WindowQuit Fill(OutsideServiceSetup s, string dataFolder, string? remoteConfigOverride, IReadOnlyCollection<string> failures, Log log)
    {
        var quit = new WindowQuit();
        s.AdMob = new SimulatedAdMob(new AdMobSimulation
        {
            FailBannerLoads = failures.Contains("admob-banner"),
            FailInterstitialLoads = failures.Contains("admob-interstitial"),
            FailRewardedLoads = failures.Contains("admob-rewarded"),
            FailRewardedShows = failures.Contains("admob-rewarded-show"),
        });
        var unity = new UnityAdsSimulation();
        foreach (var f in failures)
            if (f.StartsWith("unity-", StringComparison.Ordinal)) unity.NeverReady.Add(f["unity-".Length..]);
        s.UnityAds = new SimulatedUnityAds(unity);
        s.RemoteConfig = new HttpRemoteConfigService(dataFolder, remoteConfigOverride);
        s.Analytics = new JsonLinesAnalytics(Path.Combine(dataFolder, JsonLinesAnalytics.FileName));
        s.Links = new LinkOpener(new SystemUrlOpener(log));
        s.Android = new IntentShareBridge(new RaylibClipboard());
        s.Quit = quit;
        return quit;
    }
}
