using WardPals.Game.Services;
using WardPals.Platform.Hosting;
using WardPals.Game.Testing;

namespace WardPals.Tests.Screens;

internal static class AdProbe
{
    /// <summary>How often advertising was started in this run (each start initialises the first network once).</summary>
    public static int AdInitialisations(this TestDriver game) => game.AdMob.Calls.Count(c => c.Call == "Initialize");

    /// <summary>An interstitial is waiting to be shown (the requests are deferred calls on the ad manager).</summary>
    public static bool InterstitialPending(this TestDriver game) =>
        game.Manager<AdManager>()?.IsInvoking(nameof(WardPals.Game.Services.AdManager.ShowInterstitial)) == true;
}

internal static class QuitProbe
{
    public static bool QuitWasAsked(this TestDriver game) => ((RecordingQuit)game.Services.Quit).Count == 1;
}
