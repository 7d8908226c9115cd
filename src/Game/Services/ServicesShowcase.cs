using WardPals.Game.Screens;
using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Services;

/// <summary>
/// A preview of the services on one screen: it starts advertising at once (the banner follows 5 s after the first
/// network is ready) and offers a button for each thing a person may want to see: an interstitial, a rewarded
/// video, a store link behind the grown-up check, sharing, and the cross-promotion icon.
/// </summary>
public sealed class ServicesShowcase : Component
{
    public SceneNode? managers;
    public StoreLinks? links;

    private AdManager? Ads => Singleton.Of<AdManager>(Scene);

    protected override void OnCreate() => StandaloneScreen.BringManagersIfAlone(this, managers, null);

    protected override void OnStart()
    {
        Ads?.Initialize();
        Singleton.Of<CrossPromotion>(Scene)?.EnableCrossPromotion();
    }

    public void ShowInterstitial() => Ads?.ShowInterstitial();

    public void ShowRewardedVideo() => Ads?.ShowRewardedVideo();

    public void OpenStorePage() => links?.OnRateUsClicked();

    public void Share() => links?.ShareGame();

    protected override void OnDisable() => Singleton.Of<CrossPromotion>(Scene)?.DisableCrossPromotion();
}
