/*
 * Plays a banner, an interstitial and a rewarded video for SimulatedAdMob. Loads go through the
 * network, which records them, decides on refusal and schedules the answer, so load events come
 * after LoadAd has returned. A banner appears as soon as its load succeeds, while the two
 * full-screen kinds keep a loaded flag in their shared base until Show uses it up. Show opens an
 * overlay through the hub and lets the card view report the reward and the closing.
 */
using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

public sealed class SimulatedAdMobBanner(SimulatedAdMob network, string adUnitId) : IAdMobBanner
{
    private WardPals.Platform.SceneTree.SceneNode? _overlay;
    private bool _destroyed;
    /// <summary>
    /// Set by Hide and not cleared here, so a load answered afterwards still raises OnAdLoaded but
    /// opens no overlay.
    /// </summary>
    private bool _hidden;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    /// <summary>
    /// An event without handlers is null and counts as 0. Two handlers for loaded and one for
    /// failed give 3.
    /// </summary>
    public int HandlerCount => (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request)
    {
        network.Record("LoadBanner", adUnitId, request?.Audience);
        // Refusal is settled now from the request's marks, but reported only after the load time,
        // as the same "no fill" a failed load gives. The failure switch is read at that later
        // moment. A null request counts as one without marks.
        bool refused = network.Refuses(request, "a banner request");
        network.AfterLoad(() =>
        {
            // Destroyed while the load was pending: neither event is raised.
            if (_destroyed) return;
            if (refused || network.Simulation.FailBannerLoads)
            {
                OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("no fill"));
                return;
            }
            // A loaded banner shows at once at the bottom, unless it was hidden meanwhile.
            if (!_hidden && _overlay == null)
            {
                // Reached only with no overlay open, so loading again while a banner shows keeps
                // it and uses up no house ad.
                _overlay = network.Hub.ShowOverlay(OverlayKind.Banner, SimulatedAdMob.NetworkName, AdOverlayTemplates.Banner);
                _overlay.GetComponent<AdBannerView>()?.Present(SimulatedAdMob.NetworkName, network.NextHouseAd());
            }
            // Raised once the overlay is stored, so a handler that calls Hide closes it properly.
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

    /// <summary>
    /// Forgets the overlay after closing it, so Hide followed by Destroy closes it once.
    /// </summary>
    private void Close()
    {
        if (_overlay == null) return;
        network.Hub.CloseOverlay(_overlay);
        _overlay = null;
    }
}

/// <summary>
/// What an interstitial and a rewarded video share: a load that the network answers after a while, and the one
/// loaded ad it keeps until it is shown.
/// </summary>
public abstract class SimulatedAdMobFullScreen(SimulatedAdMob network, string adUnitId, string loadCall, string what)
{
    /// <summary>
    /// A flag, not a count: two loads without a show between them still allow one show.
    /// </summary>
    private bool _loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    protected SimulatedAdMob Network { get; } = network;
    protected string AdUnitId { get; } = adUnitId;
    /// <summary>The switch of the simulation that makes this kind's loads fail.</summary>
    protected abstract bool FailsLoads { get; }
    protected int LoadHandlerCount => (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// The failure switch is passed as a function, so it is read when the answer is due. With a
    /// load time of 1 s, turning it on at 0.5 s still fails this load.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        Network.LoadFullScreen(loadCall, AdUnitId, request, what, () => FailsLoads,
            error => OnAdFailedToLoad?.Invoke(this, error),
            () =>
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            });

    public bool IsLoaded() => _loaded;

    /// <summary>Takes the loaded ad to show it (an ad is shown once); false when none is loaded.</summary>
    protected bool TakeLoaded()
    {
        // Clears the flag before anything is shown, so each show needs a load of its own.
        if (!_loaded) return false;
        _loaded = false;
        return true;
    }
}

public sealed class SimulatedAdMobInterstitial(SimulatedAdMob network, string adUnitId)
    : SimulatedAdMobFullScreen(network, adUnitId, "LoadInterstitial", "an interstitial request"), IAdMobInterstitial
{
    public event EventHandler<EventArgs>? OnAdClosed;

    protected override bool FailsLoads => Network.Simulation.FailInterstitialLoads;
    public int HandlerCount => LoadHandlerCount + (OnAdClosed?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// The call is recorded even when nothing is loaded; it then ends without an overlay or an
    /// event.
    /// </summary>
    public void Show()
    {
        Network.Record("ShowInterstitial", AdUnitId);
        if (!TakeLoaded()) return;
        var node = Network.Hub.ShowOverlay(OverlayKind.Interstitial, SimulatedAdMob.NetworkName, AdOverlayTemplates.Interstitial);
        var card = node.GetComponent<AdCardView>();
        // Without a card nothing could report the closing, so it is reported at once and a caller
        // waiting for OnAdClosed can go on.
        if (card == null) { Network.Hub.CloseOverlay(node); OnAdClosed?.Invoke(this, EventArgs.Empty); return; }
        card.Present(SimulatedAdMob.NetworkName, Network.NextHouseAd(), rewarded: false, onRewardEarned: null, onClosed: _ =>
        {
            Network.Hub.CloseOverlay(node);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }
}

public sealed class SimulatedAdMobRewarded(SimulatedAdMob network, string adUnitId)
    : SimulatedAdMobFullScreen(network, adUnitId, "LoadRewarded", "a rewarded request"), IAdMobRewarded
{
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    protected override bool FailsLoads => Network.Simulation.FailRewardedLoads;
    public int HandlerCount =>
        LoadHandlerCount + new Delegate?[] { OnAdOpening, OnAdFailedToShow, OnUserEarnedReward, OnAdClosed }.Sum(d => d?.GetInvocationList().Length ?? 0);

    public void Show()
    {
        Network.Record("ShowRewarded", AdUnitId);
        if (!TakeLoaded()) return;
        // The loaded ad is already taken here, so a failed show uses it up and another LoadAd is
        // needed. Only OnAdFailedToShow is raised, not OnAdOpening or OnAdClosed.
        if (Network.Simulation.FailRewardedShows)
        {
            OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("the video could not be played"));
            return;
        }
        var node = Network.Hub.ShowOverlay(OverlayKind.Rewarded, SimulatedAdMob.NetworkName, AdOverlayTemplates.Rewarded);
        // Raised with the overlay already open but before the card starts, so opening comes ahead
        // of reward and closing.
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        var card = node.GetComponent<AdCardView>();
        // A missing card ends the show with OnAdClosed and no reward.
        if (card == null) { Network.Hub.CloseOverlay(node); OnAdClosed?.Invoke(this, EventArgs.Empty); return; }
        // The reward comes only through onRewardEarned. The closing callback ignores its argument
        // and raises OnAdClosed either way, so a listener must remember for itself whether the
        // reward arrived.
        card.Present(SimulatedAdMob.NetworkName, Network.NextHouseAd(), rewarded: true,
            onRewardEarned: () => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs("star", 1)),
            onClosed: _ =>
            {
                Network.Hub.CloseOverlay(node);
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            });
    }
}
