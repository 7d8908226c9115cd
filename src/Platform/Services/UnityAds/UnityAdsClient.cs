namespace WardPals.Platform.Services;

/// <summary>The second ad network's client library: one listener, placements by id, and a banner.</summary>
public interface IUnityAdsClient
{
    void AddListener(IUnityAdsListener listener);
    void RemoveListener(IUnityAdsListener listener);
    /// <summary>Starts the network; the audience marks are its privacy settings for everything that follows.</summary>
    void Initialize(string gameId, bool testMode, AdAudience audience);
    bool IsReady(string placementId);
    /// <summary>Shows a ready placement; each show is a request and carries the audience marks again.</summary>
    void Show(string placementId, AdAudience audience);
    IUnityAdsBanner Banner { get; }
}

public interface IUnityAdsBanner
{
    void SetPosition(UnityBannerPosition position);
    void Show(string placementId, AdAudience audience);
    void Hide(bool destroy);
}

public enum UnityBannerPosition { BottomCenter, TopCenter }

public enum UnityShowResult { Failed, Skipped, Finished }

/// <summary>What the network tells its listener; the calls arrive on the main thread.</summary>
public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidFinish(string placementId, UnityShowResult showResult);
}
