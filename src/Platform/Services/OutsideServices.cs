namespace WardPals.Platform.Services;

/// <summary>
/// The host-side services the game reaches, set by the host before it starts (tests put in their own). Every one
/// must be given: <see cref="Require"/> refuses to start with any missing, naming them, rather than failing on
/// first use deep inside a screen.
/// </summary>
public sealed class OutsideServiceSetup
{
    public IAdMobClient? AdMob { get; set; }
    public IUnityAdsClient? UnityAds { get; set; }
    public IRemoteConfigService? RemoteConfig { get; set; }
    public IAnalyticsService? Analytics { get; set; }
    /// <summary>The game's door to the web, holding the system's opener (the host gives the opener to it and nothing else).</summary>
    public ILinkOpener? Links { get; set; }
    /// <summary>The bridge to the system's classes by name (what sharing calls); the desktop's stand-in shares through the clipboard.</summary>
    public IAndroidBridge? Android { get; set; }
    public IAppQuit? Quit { get; set; }

    /// <summary>The slots as the scene holds them: every one present, or an exception naming the empty ones.</summary>
    public OutsideServices Require()
    {
        var missing = new List<string>();
        if (AdMob == null) missing.Add(nameof(AdMob));
        if (UnityAds == null) missing.Add(nameof(UnityAds));
        if (RemoteConfig == null) missing.Add(nameof(RemoteConfig));
        if (Analytics == null) missing.Add(nameof(Analytics));
        if (Links == null) missing.Add(nameof(Links));
        if (Android == null) missing.Add(nameof(Android));
        if (Quit == null) missing.Add(nameof(Quit));
        if (missing.Count > 0) throw new MissingServiceException(missing);
        return new OutsideServices(AdMob!, UnityAds!, RemoteConfig!, Analytics!, Links!, Android!, Quit!);
    }
}

public sealed class MissingServiceException(IReadOnlyList<string> missing)
    : Exception($"the host was started without these services: {string.Join(", ", missing)}")
{
    public IReadOnlyList<string> Missing { get; } = missing;
}

/// <summary>The services of a running game, every slot filled; the overlay hub comes with them.</summary>
public sealed class OutsideServices(
    IAdMobClient adMob, IUnityAdsClient unityAds, IRemoteConfigService remoteConfig, IAnalyticsService analytics,
    ILinkOpener links, IAndroidBridge android, IAppQuit quit)
{
    public IAdMobClient AdMob { get; } = adMob;
    public IUnityAdsClient UnityAds { get; } = unityAds;
    public IRemoteConfigService RemoteConfig { get; } = remoteConfig;
    public IAnalyticsService Analytics { get; } = analytics;
    /// <summary>Every web address the game opens goes here; the system's opener is behind it, out of reach of the rest.</summary>
    public ILinkOpener Links { get; } = links;
    public IAndroidBridge Android { get; } = android;
    public IAppQuit Quit { get; } = quit;

    public ServiceOverlays Hub { get; private set; } = null!;

    internal void Attach(ServiceOverlays hub)
    {
        Hub = hub;
        foreach (var s in new object[] { AdMob, UnityAds, RemoteConfig, Analytics, Links, Android, Quit })
            if (s is IServiceAttach a) a.Attach(hub);
    }
}

/// <summary>A service that needs the running scene: the main thread, real-time timers, overlays, the log.</summary>
public interface IServiceAttach
{
    void Attach(ServiceOverlays hub);
}
