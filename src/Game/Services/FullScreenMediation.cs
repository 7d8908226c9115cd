namespace WardPals.Game.Services;

/// <summary>
/// The mediation choice for a full-screen ad (an interstitial or a rewarded video), one rule for both: which
/// network shows by the mode, and when AdMob is asked for the next ad.
/// </summary>
internal readonly record struct FullScreenMediation(
    Func<bool> AdMobLoaded, Action ShowAdMob, Action RequestAdMob, Func<bool> UnityReady, Action ShowUnity)
{
    public void Show(string mode)
    {
        switch (mode)
        {
            case AdManager.ModeAdMob:
                AdMobThenRequest();
                break;
            case AdManager.ModeUnity:
                if (UnityReady()) ShowUnity();
                break;
            case AdManager.ModeAdMobUnity:
                // AdMob when it has one; it is asked for the next either way, and Unity stands in meanwhile.
                bool loaded = AdMobLoaded();
                if (loaded) ShowAdMob();
                RequestAdMob();
                if (!loaded && UnityReady()) ShowUnity();
                break;
            case AdManager.ModeUnityAdMob:
                if (UnityReady()) ShowUnity();
                else AdMobThenRequest();
                break;
        }
    }

    private void AdMobThenRequest()
    {
        if (AdMobLoaded()) ShowAdMob();
        RequestAdMob();
    }
}
