/*
 * Stands in for the ad SDK by writing calls as text, such as "ShowRewarded:rv-gift", into one
 * list, so a test can assert the order across ad formats. Nothing happens by itself: a load does
 * not make a unit ready and a show does not end. The test fills the ready sets and invokes the
 * stored callbacks to move the service on.
 */
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>Records every call the game makes and lets a test deliver the SDK's callbacks by hand.</summary>
internal sealed class FakeApplovinSdk : IApplovinSdk
{
    public readonly List<string> Calls = new();
    public readonly HashSet<string> ReadyRewarded = new();
    public readonly HashSet<string> ReadyInterstitials = new();
    /// <summary>
    /// Registrations are kept in a list, not overwritten, so a test can check that there was just
    /// one.
    /// </summary>
    public readonly List<RewardedAdCallbacks> Rewarded = new();
    public readonly List<InterstitialAdCallbacks> Interstitial = new();
    public readonly List<BannerAdCallbacks> Banner = new();

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>
    /// The format is Rewarded for any unit, including the interstitial ones that tests pass in.
    /// </summary>
    public static AdInfo Info(string unit) => new(unit, AdFormat.Rewarded, "test", "test", 0.01, false);

    /// <summary>
    /// Does nothing when no one has subscribed yet, so the service must be listening first.
    /// </summary>
    public void ReportInitialized() => OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true, false));

    public void SetUserId(string userId) => Calls.Add("SetUserId:" + userId);
    public void InitializeSdk() => Calls.Add("InitializeSdk");
    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");

    public void RegisterRewardedCallbacks(RewardedAdCallbacks callbacks) { Calls.Add("RegisterRewarded"); Rewarded.Add(callbacks); }
    public void LoadRewardedAd(string adUnitIdentifier) => Calls.Add("LoadRewarded:" + adUnitIdentifier);
    /// <summary>
    /// Queries are left out of Calls, so however often the game polls, the expected lists stay the
    /// same.
    /// </summary>
    public bool IsRewardedAdReady(string adUnitIdentifier) => ReadyRewarded.Contains(adUnitIdentifier);
    /// <summary>
    /// Placement and custom data are not recorded, so tests cannot assert on them through Calls.
    /// </summary>
    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null) => Calls.Add("ShowRewarded:" + adUnitIdentifier);

    public void RegisterInterstitialCallbacks(InterstitialAdCallbacks callbacks) { Calls.Add("RegisterInterstitial"); Interstitial.Add(callbacks); }
    public void LoadInterstitial(string adUnitIdentifier) => Calls.Add("LoadInterstitial:" + adUnitIdentifier);
    public bool IsInterstitialReady(string adUnitIdentifier) => ReadyInterstitials.Contains(adUnitIdentifier);
    public void ShowInterstitial(string adUnitIdentifier, string? placement = null, string? customData = null) => Calls.Add("ShowInterstitial:" + adUnitIdentifier);

    public void RegisterBannerCallbacks(BannerAdCallbacks callbacks) { Calls.Add("RegisterBanner"); Banner.Add(callbacks); }
    public void SetBannerBackgroundColor(string adUnitIdentifier, Color color) => Calls.Add($"BannerBackground:{adUnitIdentifier}:{color.R},{color.G},{color.B},{color.A}");
    /// <summary>
    /// A null value leaves nothing after the equals sign and reads the same as an empty one.
    /// </summary>
    public void SetBannerExtraParameter(string adUnitIdentifier, string key, string? value) => Calls.Add($"BannerParameter:{adUnitIdentifier}:{key}={value}");
    public void CreateBanner(string adUnitIdentifier, BannerPosition bannerPosition) => Calls.Add($"CreateBanner:{adUnitIdentifier}:{bannerPosition}");
    public void ShowBanner(string adUnitIdentifier) => Calls.Add("ShowBanner:" + adUnitIdentifier);
}
