using WardPals.Game.Kit;
using WardPals.Platform.Scene;
using WardPals.Platform.Services;

namespace WardPals.Game.Services;

/// <summary>
/// Fetches the three ad mediation modes from remote configuration once, when created, and copies them into
/// <see cref="AdManager"/> when fresh values arrive. Cached and default outcomes change nothing. Once disabled it
/// no longer listens, so a late answer is never applied.
/// </summary>
public class RemoteConfigManager : Component
{
    public struct userAttributes { }

    public struct appAttributes { }

    protected override void OnCreate()
    {
        if (Scene.Services.Slots is not { } slots) return;
        slots.RemoteConfig.FetchCompleted += ApplyRemoteSettings;
        slots.RemoteConfig.FetchConfigs(new userAttributes(), new appAttributes());
    }

    protected override void OnDisable()
    {
        if (Node.Scene?.Services.Slots is { } slots) slots.RemoteConfig.FetchCompleted -= ApplyRemoteSettings;
    }

    private void ApplyRemoteSettings(ConfigResponse configResponse)
    {
        var log = Scene.Log;
        switch (configResponse.RequestOrigin)
        {
            case ConfigOrigin.Remote:
                log.Info("New settings loaded this session; updated values accordingly.");
                var ads = Singleton.Live(AdManager.instance, Scene);
                if (ads == null)
                {
                    log.Warning("RemoteConfigManager: no AdManager to take the new mediation modes");
                    return;
                }
                var config = Scene.Services.Slots!.RemoteConfig.AppConfig;
                ads.adMediationBanner = config.GetString("adMediationBanner", "");
                ads.adMediationInterstitial = config.GetString("adMediationInterstitial", "");
                ads.adMediationRewarded = config.GetString("adMediationRewarded", "");
                break;
            case ConfigOrigin.Cached:
                log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Default:
                log.Info("No settings loaded this session; using default values.");
                break;
        }
    }
}
