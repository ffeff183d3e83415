/*
 * Stands in for the ad SDK in tests that need to control which rewarded ads are ready. A test puts
 * unit ids into Ready before the game asks, and afterwards reads from Shown which units the game
 * tried to show, in order. The remaining members do nothing.
 */
using Fathom.Engine;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Tests.Economy;

/// <summary>An ad SDK whose rewarded units are ready exactly when the test says so; it shows nothing.</summary>
internal sealed class ReadyAds : IApplovinSdk
{
    public const string ExtraSpaceUnit = "rv-extra-space";
    public const string PenaltyUnit = "rv-penalty";

    public readonly HashSet<string> Ready = new();
    public readonly List<string> Shown = new();

    /// <summary>
    /// Showing an ad does not take it out of Ready, so a unit stays ready until the test removes
    /// it.
    /// </summary>
    public bool IsRewardedAdReady(string adUnitIdentifier) => Ready.Contains(adUnitIdentifier);
    /// <summary>
    /// Records the call without checking Ready and reports nothing back, so no reward follows by
    /// itself.
    /// </summary>
    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null) => Shown.Add(adUnitIdentifier);

    /// <summary>
    /// The empty accessors drop the subscriber: code that waits for this event is never called.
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
