/*
 * Answers the ad interface without any ad network: rewarded ads report ready, interstitials report
 * not ready, and the remaining members do nothing. No callback is kept or called, so code that
 * waits for an ad's outcome gets none from here. ScreensPreview gives an instance to its
 * RewardedService and raises the ad events itself.
 */
using Fathom.Game.Services.Sdk;

namespace Fathom.DevTools.Preview;

/// <summary>For the screens preview: every rewarded unit is ready and nothing is ever shown.</summary>
internal sealed class PreviewAds : IApplovinSdk
{
    public bool IsRewardedAdReady(string adUnitIdentifier) => true;
    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null) { }
    /// <summary>
    /// The empty accessors drop every subscriber, so this event cannot announce readiness;
    /// ScreensPreview raises OnApplovinInitialized on EventService instead.
    /// </summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent { add { } remove { } }
    public void SetUserId(string userId) { }
    public void InitializeSdk() { }
    public void ShowMediationDebugger() { }
    public void RegisterRewardedCallbacks(RewardedAdCallbacks callbacks) { }
    public void LoadRewardedAd(string adUnitIdentifier) { }
    public void RegisterInterstitialCallbacks(InterstitialAdCallbacks callbacks) { }
    public void LoadInterstitial(string adUnitIdentifier) { }
    public bool IsInterstitialReady(string adUnitIdentifier) => false;
    public void ShowInterstitial(string adUnitIdentifier, string? placement = null, string? customData = null) { }
    public void RegisterBannerCallbacks(BannerAdCallbacks callbacks) { }
    public void SetBannerBackgroundColor(string adUnitIdentifier, Color color) { }
    public void SetBannerExtraParameter(string adUnitIdentifier, string key, string? value) { }
    public void CreateBanner(string adUnitIdentifier, BannerPosition bannerPosition) { }
    public void ShowBanner(string adUnitIdentifier) { }
}
