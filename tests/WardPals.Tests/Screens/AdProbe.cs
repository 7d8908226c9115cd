using WardPals.Platform.Hosting;

namespace WardPals.Tests.Screens;

internal static class AdProbe
{
    /// <summary>How often advertising was started in this run.</summary>
    public static int AdInitialisations(this TestDriver game) => game.AdCalls("AdMob").Count(c => c.StartsWith("Initialize"));
}

internal static class QuitProbe
{
    public static bool QuitWasAsked(this TestDriver game) => WardPals.Game.Screens.MainView.QuitRequested;
}
