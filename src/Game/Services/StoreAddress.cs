namespace WardPals.Game.Services;

/// <summary>Addresses on the store's web host: the app-details page of a package, and a publisher's page.</summary>
public static class StoreAddress
{
    public const string WebHost = "https://play.google.com";

    /// <summary>Ends just before the package name; the name is appended unchanged.</summary>
    public const string AppDetailsPrefix = WebHost + "/store/apps/details?id=";

    public const string PublisherPrefix = WebHost + "/store/apps/dev?id=";
}
