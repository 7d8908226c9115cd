using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;

namespace WardPals.Game.Services;

/// <summary>The reward callback of a rewarded video: no arguments, no result.</summary>
public delegate void RewardedVideoCompleted();

/// <summary>
/// The game's one contact with the two ad networks. Each kind of ad (banner, interstitial, rewarded video) has a
/// mediation mode that says which network serves it and which one stands in; the modes are read at the moment of
/// each request, so remote configuration changes every later decision. Long-lived: the delayed interstitials the
/// screens ask for belong to this manager and fire after the screen is gone.
/// </summary>
public partial class AdManager : Component, IUnityAdsListener
{
    public const string ModeAdMob = "AdMob";
    public const string ModeUnity = "Unity";
    public const string ModeAdMobUnity = "AdMobUnity";
    public const string ModeUnityAdMob = "UnityAdMob";

    public static AdManager? instance;

    private IAdMobBanner? banner;
    private IAdMobInterstitial? interstitial;
    private IAdMobRewarded? rewardedVideo;

    public string adMobAppId = "";
    public string adMobBannerId = "";
    public string adMobInterstitialId = "";
    public string adMobRewardedVideoId = "";
    public string unityAppId = "";

    private string unityBannerId;
    private string unityInterstitialId;
    private string unityRewardedVideoId;

    public string adMediationBanner = "";
    public string adMediationInterstitial = "";
    public string adMediationRewarded = "";
    public bool isTestMode;
    public RewardedVideoCompleted? giveReward;
    /// <summary>
    /// The shortest time, in seconds of real time, from one interstitial to the next; a show due sooner is skipped.
    /// 0 keeps every request. Remote configuration may set it.
    /// </summary>
    public float minInterstitialInterval;

    /// <summary>
    /// Who the ads are for, on every start-up and request: a child. Not an authored field, so no template can turn
    /// it off.
    /// </summary>
    private static readonly AdAudience Audience = AdAudience.Children;

    private double lastInterstitialAt = double.NegativeInfinity;

    public AdManager()
    {
        unityBannerId = "banner";
        unityInterstitialId = "video";
        unityRewardedVideoId = "rewardedVideo";
    }

    /// <summary>The ad objects held now (for screens that want to know, and for tests).</summary>
    public IAdMobBanner? Banner => banner;
    public IAdMobInterstitial? Interstitial => interstitial;
    public IAdMobRewarded? RewardedVideo => rewardedVideo;

    private OutsideServices Host => Scene.Context.Outside ?? throw new InvalidOperationException("the game was started without its host services");
    private IUnityAdsClient Unity => Host.UnityAds;
    private IAdMobClient AdMob => Host.AdMob;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnDisable() => DetachAdMobListeners();

    // ----- start -----

    public void Initialize()
    {
        Unity.AddListener(this);
        if (isTestMode)
        {
            adMobAppId = "ca-app-pub-3940256099942544~3347511713";
            adMobBannerId = "ca-app-pub-3940256099942544/6300978111";
            adMobInterstitialId = "ca-app-pub-3940256099942544/1033173712";
            adMobRewardedVideoId = "ca-app-pub-3940256099942544/5224354917";
            Unity.Initialize(unityAppId, true, Audience);
        }
        else
        {
            Unity.Initialize(unityAppId, false, Audience);
        }
        AdMob.Initialize(Audience, _ =>
        {
            if (IsDestroyed || Node.Scene == null) return; // a game that ended while the network was starting
            Invoke(nameof(RequestBanner), 5f);
            RequestInterstitial();
            RequestRewardedVideo();
        });
    }

    // ----- banner -----

    public void RequestBanner()
    {
        switch (adMediationBanner)
        {
            case ModeAdMob: LoadAdMobBanner(); break;
            case ModeUnity: ShowUnityNetworkBanner(); break;
            case ModeAdMobUnity: LoadAdMobBanner(); break; // the failure handler stands in with the other network
            case ModeUnityAdMob: ShowUnityBanner(); break;
        }
    }

    public void ShowBanner() => RequestBanner();

    public void ShowUnityBanner()
    {
        if (Unity.IsReady(unityBannerId)) ShowUnityNetworkBanner();
        else LoadAdMobBanner();
    }

    public void HideBanner()
    {
        if (banner != null)
        {
            banner.Hide();
            banner.Destroy();
        }
        Unity.Banner.Hide(false);
    }

    public void RemoveCurrentAds() => HideBanner();

    private void LoadAdMobBanner()
    {
        banner = AdMob.CreateBanner(adMobBannerId, AdMobBannerSize.SmartBanner, AdMobPosition.Bottom);
        banner.OnAdLoaded += HandleOnAdLoadedBanner;
        banner.OnAdFailedToLoad += HandleOnAdFailedToLoadBanner;
        banner.LoadAd(AdRequest.For(Audience));
    }

    private void ShowUnityNetworkBanner()
    {
        if (!Unity.IsReady(unityBannerId)) return;
        Unity.Banner.SetPosition(UnityBannerPosition.BottomCenter);
        Unity.Banner.Show(unityBannerId, Audience);
    }

    // ----- interstitial -----

    /// <summary>Asks for an interstitial after a delay; the call lives on the manager, so it outlives the screen. Each request shows (or tries to) once.</summary>
    public void ShowDelayedInterstitial(float time) => Invoke(nameof(ShowInterstitial), time);

    public void ShowInterstitial()
    {
        if (FullScreenUp("interstitial") || TooSoon()) return;
        new FullScreenMediation(() => IsLoaded(interstitial), ShowLoadedInterstitial, RequestInterstitial,
            () => Unity.IsReady(unityInterstitialId), ShowUnityInterstitial).Show(adMediationInterstitial);
    }

    private void ShowLoadedInterstitial()
    {
        lastInterstitialAt = Host.Hub.RealTime;
        interstitial!.Show();
    }

    private void ShowUnityInterstitial()
    {
        lastInterstitialAt = Host.Hub.RealTime;
        Unity.Show(unityInterstitialId, Audience);
    }

    /// <summary>
    /// One full-screen thing at a time: two shows can fall due in one frame (a decoy's request and a home button's),
    /// and each network would put up its own card over the other. Nor does an ad cover the grown-up check.
    /// </summary>
    private bool FullScreenUp(string kind)
    {
        var up = Host.Hub.Overlays.LastOrDefault(o => o.FullScreen);
        if (up == null) return false;
        Say($"AdManager: {kind} skipped, the {(up.Kind == OverlayKind.ParentalGate ? "grown-up check" : up.Owner + " " + up.Kind.ToString().ToLowerInvariant())} is on screen");
        return true;
    }

    private bool TooSoon()
    {
        if (!(minInterstitialInterval > 0f)) return false;
        double since = Host.Hub.RealTime - lastInterstitialAt;
        if (since >= minInterstitialInterval) return false;
        Say(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "AdManager: interstitial skipped, {0:0.#} s since the last one (at least {1:0.#} s apart)", since, minInterstitialInterval));
        return true;
    }

    public void RequestInterstitial()
    {
        if (IsLoaded(interstitial)) return;
        interstitial = AdMob.CreateInterstitial(adMobInterstitialId);
        interstitial.OnAdLoaded += HandleOnAdLoadedInterstitial;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoadInterstitial;
        interstitial.OnAdClosed += HandleOnAdClosedInterstitial;
        interstitial.LoadAd(AdRequest.For(Audience));
    }

    // ----- rewarded video -----

    public void RequestRewardedVideo()
    {
        if (IsLoaded(rewardedVideo)) return;
        rewardedVideo = AdMob.CreateRewarded(adMobRewardedVideoId);
        rewardedVideo.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedVideo.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedVideo.OnAdOpening += HandleRewardedAdOpening;
        rewardedVideo.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedVideo.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedVideo.OnAdClosed += HandleRewardedAdClosed;
        rewardedVideo.LoadAd(AdRequest.For(Audience));
    }

    public void ShowRewardedVideo()
    {
        if (FullScreenUp("rewarded video")) return;
        new FullScreenMediation(() => IsLoaded(rewardedVideo), () => rewardedVideo!.Show(), RequestRewardedVideo,
            () => Unity.IsReady(unityRewardedVideoId), () => Unity.Show(unityRewardedVideoId, Audience)).Show(adMediationRewarded);
    }

    /// <summary>Whether either network has a rewarded video ready, whatever the mode.</summary>
    public bool IsRewardedVideoAvailable() => IsLoaded(rewardedVideo) || Unity.IsReady(unityRewardedVideoId);

    // ----- helpers -----

    private static bool IsLoaded(IAdMobInterstitial? ad) => ad != null && ad.IsLoaded();
    private static bool IsLoaded(IAdMobRewarded? ad) => ad != null && ad.IsLoaded();

    private void Say(string line) => Node?.Scene?.Log.Info(line);
}
