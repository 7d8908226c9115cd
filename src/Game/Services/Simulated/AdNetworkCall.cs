using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

/// <summary>
/// One thing the game asked of an ad network (initialise, load, show, hide), with the unit, placement or game id.
/// A request (a start-up, a load, a show of the second network) carries the audience marks it was made with.
/// </summary>
public readonly record struct AdNetworkCall(string Call, string Id, bool Request = false, AdAudience? Marks = null)
{
    public override string ToString() => Id.Length == 0 ? Call : $"{Call} {Id}";
}

/// <summary>The overlay templates the simulated networks show; the house ads live in them.</summary>
public static class AdOverlayTemplates
{
    public const string Banner = "Overlays/AdBanner";
    public const string Interstitial = "Overlays/AdInterstitial";
    public const string Rewarded = "Overlays/AdRewarded";
}
