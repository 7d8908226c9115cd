using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;

namespace WardPals.Game.Services;

/// <summary>
/// Fetches the three ad mediation modes from remote configuration once, when created, and copies them into
/// <see cref="AdManager"/> when fresh values arrive. Cached and default outcomes change nothing. Once disabled it
/// no longer listens, so a late answer is never applied.
/// </summary>
public class RemoteConfigManager : Component
{
    /// <summary>The shortest time between two interstitials, in seconds, as text ("0" or missing keeps every request).</summary>
    public const string MinInterstitialIntervalKey = "minInterstitialInterval";

    public struct userAttributes { }

    public struct appAttributes { }

    protected override void OnCreate()
    {
        if (Scene.Context.Outside is not { } slots) return;
        slots.RemoteConfig.FetchCompleted += ApplyRemoteSettings;
        slots.RemoteConfig.FetchConfigs(new userAttributes(), new appAttributes());
    }

    protected override void OnDisable()
    {
        if (Node.Scene?.Context.Outside is { } slots) slots.RemoteConfig.FetchCompleted -= ApplyRemoteSettings;
    }

    private void ApplyRemoteSettings(ConfigResponse configResponse)
    {
        var log = Scene.Log;
        switch (configResponse.RequestOrigin)
        {
            case ConfigOrigin.Remote:
                log.Info("New settings loaded this session; updated values accordingly.");
                var ads = Singleton.Of<AdManager>(Scene);
                if (ads == null)
                {
                    log.Warning("RemoteConfigManager: no AdManager to take the new mediation modes");
                    return;
                }
                var config = Scene.Context.Outside!.RemoteConfig.AppConfig;
                ads.adMediationBanner = config.GetString("adMediationBanner", "");
                ads.adMediationInterstitial = config.GetString("adMediationInterstitial", "");
                ads.adMediationRewarded = config.GetString("adMediationRewarded", "");
                ads.minInterstitialInterval = Seconds(config.GetString(MinInterstitialIntervalKey, "0"), log);
                break;
            case ConfigOrigin.Cached:
                log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Default:
                log.Info("No settings loaded this session; using default values.");
                break;
        }
    }

    /// <summary>A whole or decimal number of seconds, 0 or more; anything else is 0 (every request kept), with a line for whoever wrote it.</summary>
    private static float Seconds(string text, WardPals.Platform.Diagnostics.Log log)
    {
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s)
            && float.IsFinite(s) && s >= 0f)
            return s;
        log.Warning($"RemoteConfigManager: '{MinInterstitialIntervalKey}' is '{text}', not a number of seconds (0 or more); using 0");
        return 0f;
    }
}
