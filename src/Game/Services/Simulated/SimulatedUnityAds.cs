using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

/// <summary>What the second simulated network does: its placements, how long they take to get ready, which never do.</summary>
public sealed class UnityAdsSimulation
{
    public float ReadySeconds { get; set; } = 1.2f;
    public List<string> Placements { get; } = new() { "banner", "video", "rewardedVideo" };
    public HashSet<string> RewardedPlacements { get; } = new(StringComparer.Ordinal) { "rewardedVideo" };
    /// <summary>Placements that never get ready (no fill): the game must fall back or show nothing.</summary>
    public HashSet<string> NeverReady { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// A working stand-in for the second ad network: placements get ready a little after initialisation (and again
/// after each show), the listener hears ready, error, start and finish on the main thread, and the ads are our
/// own house ads drawn as overlays. A rewarded placement closed before its countdown ends finishes Skipped.
/// </summary>
public sealed class SimulatedUnityAds : IUnityAdsClient, IUnityAdsBanner, IServiceAttach
{
    public const string NetworkName = "Unity";

    private readonly List<AdNetworkCall> _calls = new();
    private readonly List<IUnityAdsListener> _listeners = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private ServiceOverlays? _hub;
    private WardPals.Platform.SceneTree.SceneNode? _banner;
    private int _nextHouseAd = 1; // starts on another house ad than the first network, so the two can be told apart

    public SimulatedUnityAds(UnityAdsSimulation? simulation = null) => Simulation = simulation ?? new UnityAdsSimulation();

    public UnityAdsSimulation Simulation { get; }
    public IReadOnlyList<AdNetworkCall> Calls => _calls;
    public bool Initialised { get; private set; }
    public bool TestMode { get; private set; }
    public UnityBannerPosition BannerPosition { get; private set; } = UnityBannerPosition.BottomCenter;
    public IReadOnlyCollection<IUnityAdsListener> Listeners => _listeners;
    public IUnityAdsBanner Banner => this;

    private ServiceOverlays Hub => _hub ?? throw new InvalidOperationException("the ad network is not attached to a running game");

    public void Attach(ServiceOverlays hub) => _hub = hub;

    public void AddListener(IUnityAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IUnityAdsListener listener) => _listeners.Remove(listener);

    /// <summary>The privacy settings the network was started with.</summary>
    public AdAudience? Audience { get; private set; }

    public void Initialize(string gameId, bool testMode, AdAudience audience)
    {
        Record("Initialize", gameId ?? "", audience);
        if (Initialised) return;
        Initialised = true;
        TestMode = testMode;
        Audience = audience;
        foreach (var p in Simulation.Placements) GetReady(p);
    }

    public bool IsReady(string placementId) => placementId != null && _ready.Contains(placementId);

    public void Show(string placementId, AdAudience audience)
    {
        Record("Show", placementId ?? "", audience);
        if (!IsReady(placementId!))
        {
            Tell(l => l.OnUnityAdsDidError($"placement '{placementId}' is not ready"));
            return;
        }
        if (Refuses(audience, $"a show of '{placementId}'"))
        {
            Tell(l => l.OnUnityAdsDidError($"placement '{placementId}' was asked for without the children's marks"));
            return;
        }
        _ready.Remove(placementId!);
        bool rewarded = Simulation.RewardedPlacements.Contains(placementId!);
        var node = Hub.ShowOverlay(rewarded ? OverlayKind.Rewarded : OverlayKind.Interstitial, NetworkName,
            rewarded ? AdOverlayTemplates.Rewarded : AdOverlayTemplates.Interstitial);
        Tell(l => l.OnUnityAdsDidStart(placementId!));
        var card = node.GetComponent<AdCardView>();
        void Finish(bool finished)
        {
            Hub.CloseOverlay(node);
            var result = rewarded && !finished ? UnityShowResult.Skipped : UnityShowResult.Finished;
            Tell(l => l.OnUnityAdsDidFinish(placementId!, result));
            GetReady(placementId!);
        }
        if (card == null) { Finish(false); return; }
        card.Present(NetworkName, _nextHouseAd++, rewarded, onRewardEarned: null, onClosed: Finish);
    }

    // ----- banner -----

    public void SetPosition(UnityBannerPosition position)
    {
        Record("SetBannerPosition", position.ToString());
        BannerPosition = position;
    }

    void IUnityAdsBanner.Show(string placementId, AdAudience audience)
    {
        Record("ShowBanner", placementId ?? "", audience);
        if (!IsReady(placementId!) || _banner != null || Refuses(audience, $"a banner of '{placementId}'")) return;
        _banner = Hub.ShowOverlay(OverlayKind.Banner, NetworkName, AdOverlayTemplates.Banner);
        _banner.GetComponent<AdBannerView>()?.Present(NetworkName, _nextHouseAd++);
    }

    public void Hide(bool destroy)
    {
        Record("HideBanner", destroy ? "destroy" : "");
        if (_banner == null) return;
        Hub.CloseOverlay(_banner);
        _banner = null;
    }

    // ----- plumbing -----

    private void GetReady(string placementId)
    {
        Hub.After(Simulation.ReadySeconds, () =>
        {
            if (Simulation.NeverReady.Contains(placementId))
            {
                Tell(l => l.OnUnityAdsDidError($"placement '{placementId}' has no fill"));
                return;
            }
            if (!_ready.Add(placementId)) return;
            Tell(l => l.OnUnityAdsReady(placementId));
        });
    }

    private void Tell(Action<IUnityAdsListener> call)
    {
        foreach (var l in _listeners.ToArray()) call(l);
    }

    private void Record(string call, string id) => _calls.Add(new AdNetworkCall(call, id));

    private void Record(string call, string id, AdAudience? marks) => _calls.Add(new AdNetworkCall(call, id, true, marks));

    /// <summary>A children's game's request without the children's marks gets nothing here (see the first network).</summary>
    private bool Refuses(AdAudience? audience, string what)
    {
        if (audience is { IsForChildren: true } && Audience is { IsForChildren: true }) return false;
        Hub.Log.Warning($"Unity: {what} came without the children's marks ({audience?.ToString() ?? "none"}; start-up {Audience?.ToString() ?? "none"}); not served");
        return true;
    }
}
