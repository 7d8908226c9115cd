using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

/// <summary>What the first simulated network does: how long it takes, and which failures are switched on.</summary>
public sealed class AdMobSimulation
{
    public float InitSeconds { get; set; } = 0.6f;
    public float LoadSeconds { get; set; } = 1.0f;
    public bool FailBannerLoads { get; set; }
    public bool FailInterstitialLoads { get; set; }
    public bool FailRewardedLoads { get; set; }
    public bool FailRewardedShows { get; set; }
}

/// <summary>
/// A working stand-in for the first ad network: it initialises and loads after short real-time delays, can be
/// told to fail, and shows our own house ads as overlays above every screen. Every request is recorded.
/// Results reach the game on the main thread, through the hub.
/// </summary>
public sealed class SimulatedAdMob : IAdMobClient, IServiceAttach
{
    public const string NetworkName = "AdMob";

    private readonly List<AdNetworkCall> _calls = new();
    private ServiceOverlays? _hub;
    private double _readyAt = double.PositiveInfinity;
    private int _nextHouseAd;

    public SimulatedAdMob(AdMobSimulation? simulation = null) => Simulation = simulation ?? new AdMobSimulation();

    public AdMobSimulation Simulation { get; }
    public IReadOnlyList<AdNetworkCall> Calls => _calls;
    public bool Initialised { get; private set; }

    internal ServiceOverlays Hub => _hub ?? throw new InvalidOperationException("the ad network is not attached to a running game");

    public void Attach(ServiceOverlays hub) => _hub = hub;

    /// <summary>The request configuration the network was started with.</summary>
    public AdAudience? Audience { get; private set; }

    public void Initialize(AdAudience audience, Action<AdMobInitStatus> onComplete)
    {
        Record("Initialize", "", audience);
        Audience ??= audience;
        if (!double.IsPositiveInfinity(_readyAt)) return; // a second call changes nothing
        _readyAt = Hub.RealTime + Simulation.InitSeconds;
        Hub.After(Simulation.InitSeconds, () =>
        {
            Initialised = true;
            onComplete(new AdMobInitStatus(true));
        });
    }

    public IAdMobBanner CreateBanner(string adUnitId, AdMobBannerSize size, AdMobPosition position)
    {
        Record("CreateBanner", adUnitId);
        return new SimulatedAdMobBanner(this, adUnitId);
    }

    public IAdMobInterstitial CreateInterstitial(string adUnitId)
    {
        Record("CreateInterstitial", adUnitId);
        return new SimulatedAdMobInterstitial(this, adUnitId);
    }

    public IAdMobRewarded CreateRewarded(string adUnitId)
    {
        Record("CreateRewarded", adUnitId);
        return new SimulatedAdMobRewarded(this, adUnitId);
    }

    internal void Record(string call, string id) => _calls.Add(new AdNetworkCall(call, id ?? ""));

    internal void Record(string call, string id, AdAudience? marks) => _calls.Add(new AdNetworkCall(call, id ?? "", true, marks));

    /// <summary>
    /// A children's game's request without the children's marks gets no fill here: better no ad than one chosen
    /// by profiling a child. Logged for whoever broke it.
    /// </summary>
    internal bool Refuses(AdRequest? request, string what)
    {
        if (request?.Audience is { IsForChildren: true } && Audience is { IsForChildren: true }) return false;
        Hub.Log.Warning($"AdMob: {what} came without the children's marks ({request?.Audience?.ToString() ?? "none"}; start-up {Audience?.ToString() ?? "none"}); not served");
        return true;
    }

    /// <summary>A load asked before initialisation waits for it, as the real library queues it.</summary>
    internal void AfterLoad(Action done)
    {
        double start = Math.Max(Hub.RealTime, double.IsPositiveInfinity(_readyAt) ? Hub.RealTime : _readyAt);
        Hub.After((float)(start - Hub.RealTime) + Simulation.LoadSeconds, done);
    }

    /// <summary>
    /// A full-screen ad's load as the library answers it: recorded with its marks, refused without the children's
    /// marks or when told to fail, and answered after the load time.
    /// </summary>
    internal void LoadFullScreen(string call, string adUnitId, AdRequest? request, string what, Func<bool> failing, Action<AdErrorEventArgs> failed, Action loaded)
    {
        Record(call, adUnitId, request?.Audience);
        bool refused = Refuses(request, what);
        AfterLoad(() =>
        {
            if (refused || failing()) failed(new AdErrorEventArgs("no fill"));
            else loaded();
        });
    }

    internal int NextHouseAd() => _nextHouseAd++;
}
