using WardPals.Game.Kit;
using WardPals.Platform.Scene;

namespace WardPals.Game.Services;

/// <summary>
/// The game's one contact with the ad networks. This first cut only carries the calls the screens make; the
/// networks, mediation and overlays come with the services work.
/// </summary>
public class AdManager : Component
{
    public static AdManager? instance;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    public void Initialize() => Scene.Log.Info("AdManager: initialise requested");

    /// <summary>Asks for an interstitial after a delay; the call lives on the manager, so it outlives the screen.</summary>
    public void ShowDelayedInterstitial(float time) => Invoke(nameof(ShowInterstitial), time);

    public void ShowInterstitial() => Scene.Log.Info("AdManager: interstitial requested");
}
