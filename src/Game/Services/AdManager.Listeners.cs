/*
 * Receives what the two ad networks report and turns a few of those reports into action. AdMob
 * events arrive through handlers that the load and request methods attach to each ad object, while
 * Unity's arrive through the listener interface that Initialize registers. A failed banner can
 * bring in the other network, a closed full-screen ad can trigger the next request, and a
 * completed rewarded video runs giveReward.
 */
using WardPals.Platform.Services;

namespace WardPals.Game.Services;

/// <summary>The networks' callbacks: attached as each ad is made, detached when the manager goes, mostly logged.</summary>
public partial class AdManager
{
    /// <summary>
    /// Called from OnDisable. The removals mirror the subscriptions made where each ad is created,
    /// so a handler added there needs its line here. A field stays null until its first request,
    /// hence the checks.
    /// </summary>
    public void DetachAdMobListeners()
    {
        if (banner != null)
        {
            banner.OnAdLoaded -= HandleOnAdLoadedBanner;
            banner.OnAdFailedToLoad -= HandleOnAdFailedToLoadBanner;
        }
        if (interstitial != null)
        {
            interstitial.OnAdLoaded -= HandleOnAdLoadedInterstitial;
            interstitial.OnAdFailedToLoad -= HandleOnAdFailedToLoadInterstitial;
            interstitial.OnAdClosed -= HandleOnAdClosedInterstitial;
        }
        if (rewardedVideo != null)
        {
            rewardedVideo.OnAdLoaded -= HandleRewardedAdLoaded;
            rewardedVideo.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
            rewardedVideo.OnAdOpening -= HandleRewardedAdOpening;
            rewardedVideo.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
            rewardedVideo.OnUserEarnedReward -= HandleUserEarnedReward;
            rewardedVideo.OnAdClosed -= HandleRewardedAdClosed;
        }
    }

    public void didInitialize(bool status) => Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, "didInitialize: {0}", status));

    public void HandleOnAdLoadedBanner(object? sender, EventArgs args) => Say("Admob Banner Loaded");

    public void HandleOnAdFailedToLoadBanner(object? sender, AdErrorEventArgs args)
    {
        Say("Admob Banner Failed To Load");
        if (adMediationBanner == ModeAdMobUnity) ShowUnityNetworkBanner();
    }

    public void HandleOnAdLoadedInterstitial(object? sender, EventArgs args) => Say("Admob Interstitial Loaded");

    public void HandleOnAdFailedToLoadInterstitial(object? sender, AdErrorEventArgs args) => Say("Admob Interstitial Failed To Load");

    public void HandleOnAdClosedInterstitial(object? sender, EventArgs args)
    {
        Say("Admob Interstitial Closed");
        // The field may already hold a newer ad than the one that closed, because the mediation
        // step requests the next right after showing.
        if (!IsLoaded(interstitial)) RequestInterstitial();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Say("Admob Rewarded Video Loaded");

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Say("Admob Rewarded Video Opened");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => Say("Admob Rewarded Video Failed To Load");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => Say("Admob Rewarded Video Failed To Show");

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Say("Admob Rewarded Video Closed");
        if (!IsLoaded(rewardedVideo)) RequestRewardedVideo();
    }

    /// <summary>
    /// The reward hangs on this event alone; closing the video pays nothing.
    /// </summary>
    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) => giveReward?.Invoke();

    public void OnUnityAdsReady(string placementId) => Say("Unity Ad Ready : " + placementId);

    public void OnUnityAdsDidError(string message) => Say("Unity Rewarded Video Failed To Load : " + message);

    public void OnUnityAdsDidStart(string placementId) => Say("Unity Ad Started : " + placementId);

    public void OnUnityAdsDidFinish(string placementId, UnityShowResult showResult)
    {
        // Interstitials finish here too, so the placement must match: a finished "video" pays
        // nothing, a finished "rewardedVideo" does.
        if (showResult == UnityShowResult.Finished && placementId == unityRewardedVideoId) giveReward?.Invoke();
    }
}
