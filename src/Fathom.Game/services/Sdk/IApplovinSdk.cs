
namespace Fathom.Game.Services.Sdk;

/// <summary>The advertising mediation SDK as the game calls it. Every callback arrives on the main thread.</summary>
public interface IApplovinSdk
{
    void SetUserId(string userId);

    /// <summary>Starts asynchronously and returns at once; the initialised notification follows on a later frame.</summary>
    void InitializeSdk();

    event Action<SdkConfiguration>? OnSdkInitializedEvent;

    void ShowMediationDebugger();

    void RegisterRewardedCallbacks(RewardedAdCallbacks callbacks);
    void LoadRewardedAd(string adUnitIdentifier);
    bool IsRewardedAdReady(string adUnitIdentifier);
    void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null);

    void RegisterInterstitialCallbacks(InterstitialAdCallbacks callbacks);
    void LoadInterstitial(string adUnitIdentifier);
    bool IsInterstitialReady(string adUnitIdentifier);
    void ShowInterstitial(string adUnitIdentifier, string? placement = null, string? customData = null);

    void RegisterBannerCallbacks(BannerAdCallbacks callbacks);
    void SetBannerBackgroundColor(string adUnitIdentifier, Color color);
    void SetBannerExtraParameter(string adUnitIdentifier, string key, string? value);
    void CreateBanner(string adUnitIdentifier, BannerPosition bannerPosition);
    void ShowBanner(string adUnitIdentifier);
}
