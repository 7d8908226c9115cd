using WardPals.Platform.Diagnostics;
using WardPals.Platform.Services;

namespace WardPals.Desktop.Services;

/// <summary>The services of the game in a window: the simulated ad networks, remote settings over HTTP, analytics to a file, and the OS for links, clipboard and quit.</summary>
public static class DesktopServices
{
    public static WindowQuit Fill(HostServices s, string dataFolder, string? remoteConfigOverride, Log log)
    {
        var quit = new WindowQuit();
        s.AdMob = new SimulatedAdMob();
        s.UnityAds = new SimulatedUnityAds();
        s.RemoteConfig = new HttpRemoteConfigService(dataFolder, remoteConfigOverride);
        s.Analytics = new JsonLinesAnalytics(Path.Combine(dataFolder, JsonLinesAnalytics.FileName));
        s.UrlOpener = new SystemUrlOpener(log);
        s.Share = new IntentShareBridge(new RaylibClipboard());
        s.Quit = quit;
        return quit;
    }
}
