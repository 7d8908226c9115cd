namespace WardPals.Platform.Services;

/// <summary>The first ad network's client library, as the game calls it: initialise, then banner, interstitial and rewarded objects by ad unit id.</summary>
public interface IAdMobClient
{
    /// <summary>
    /// Starts the network with the request configuration every later request falls under (who the audience is);
    /// the callback comes once, on the main thread, when it is ready.
    /// </summary>
    void Initialize(AdAudience audience, Action<AdMobInitStatus> onComplete);
    IAdMobBanner CreateBanner(string adUnitId, AdMobBannerSize size, AdMobPosition position);
    IAdMobInterstitial CreateInterstitial(string adUnitId);
    IAdMobRewarded CreateRewarded(string adUnitId);
}

public enum AdMobBannerSize { SmartBanner, Banner }

public enum AdMobPosition { Bottom, Top }

/// <summary>What the network passes when it has initialised (the game does not look inside).</summary>
public sealed record AdMobInitStatus(bool Ready);

/// <summary>A request with no keywords or targeting; its only extras are the audience marks.</summary>
public sealed class AdRequest
{
    private AdRequest(AdAudience audience) => Audience = audience;

    public AdAudience Audience { get; }

    public static AdRequest For(AdAudience audience) => new(audience ?? throw new ArgumentNullException(nameof(audience)));
}

public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public interface IAdMobBanner
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Hide();
    void Destroy();
}

public interface IAdMobInterstitial
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

public interface IAdMobRewarded
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}
