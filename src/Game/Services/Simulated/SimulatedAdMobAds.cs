using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

public sealed class SimulatedAdMobBanner(SimulatedAdMob network, string adUnitId) : IAdMobBanner
{
    private WardPals.Platform.SceneTree.SceneNode? _overlay;
    private bool _destroyed;
    private bool _hidden;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public int HandlerCount => (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request)
    {
        network.Record("LoadBanner", adUnitId, request?.Audience);
        bool refused = network.Refuses(request, "a banner request");
        network.AfterLoad(() =>
        {
            if (_destroyed) return;
            if (refused || network.Simulation.FailBannerLoads)
            {
                OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("no fill"));
                return;
            }
            // A loaded banner shows at once at the bottom, unless it was hidden meanwhile.
            if (!_hidden && _overlay == null)
            {
                _overlay = network.Hub.ShowOverlay(OverlayKind.Banner, SimulatedAdMob.NetworkName, AdOverlayTemplates.Banner);
                _overlay.GetComponent<AdBannerView>()?.Present(SimulatedAdMob.NetworkName, network.NextHouseAd());
            }
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Hide()
    {
        network.Record("HideBanner", adUnitId);
        _hidden = true;
        Close();
    }

    public void Destroy()
    {
        network.Record("DestroyBanner", adUnitId);
        _destroyed = true;
        Close();
    }

    private void Close()
    {
        if (_overlay == null) return;
        network.Hub.CloseOverlay(_overlay);
        _overlay = null;
    }
}

public sealed class SimulatedAdMobInterstitial(SimulatedAdMob network, string adUnitId) : IAdMobInterstitial
{
    private bool _loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    public int HandlerCount => (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0)
                               + (OnAdClosed?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request)
    {
        network.LoadFullScreen("LoadInterstitial", adUnitId, request, "a interstitial request", () => network.Simulation.FailInterstitialLoads,
            error => OnAdFailedToLoad?.Invoke(this, error),
            () =>
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        network.Record("ShowInterstitial", adUnitId);
        if (!_loaded) return;
        _loaded = false; // an ad is shown once
        var node = network.Hub.ShowOverlay(OverlayKind.Interstitial, SimulatedAdMob.NetworkName, AdOverlayTemplates.Interstitial);
        var card = node.GetComponent<AdCardView>();
        if (card == null) { network.Hub.CloseOverlay(node); OnAdClosed?.Invoke(this, EventArgs.Empty); return; }
        card.Present(SimulatedAdMob.NetworkName, network.NextHouseAd(), rewarded: false, onRewardEarned: null, onClosed: _ =>
        {
            network.Hub.CloseOverlay(node);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }
}

public sealed class SimulatedAdMobRewarded(SimulatedAdMob network, string adUnitId) : IAdMobRewarded
{
    private bool _loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    public int HandlerCount =>
        new Delegate?[] { OnAdLoaded, OnAdFailedToLoad, OnAdOpening, OnAdFailedToShow, OnUserEarnedReward, OnAdClosed }
            .Sum(d => d?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request)
    {
        network.LoadFullScreen("LoadRewarded", adUnitId, request, "a rewarded request", () => network.Simulation.FailRewardedLoads,
            error => OnAdFailedToLoad?.Invoke(this, error),
            () =>
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        network.Record("ShowRewarded", adUnitId);
        if (!_loaded) return;
        _loaded = false;
        if (network.Simulation.FailRewardedShows)
        {
            OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("the video could not be played"));
            return;
        }
        var node = network.Hub.ShowOverlay(OverlayKind.Rewarded, SimulatedAdMob.NetworkName, AdOverlayTemplates.Rewarded);
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        var card = node.GetComponent<AdCardView>();
        if (card == null) { network.Hub.CloseOverlay(node); OnAdClosed?.Invoke(this, EventArgs.Empty); return; }
        card.Present(SimulatedAdMob.NetworkName, network.NextHouseAd(), rewarded: true,
            onRewardEarned: () => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs("star", 1)),
            onClosed: _ =>
            {
                network.Hub.CloseOverlay(node);
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            });
    }
}
