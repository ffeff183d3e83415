/*
 * Plays the ad network for tests that script how a rewarded ad ends. The game registers its
 * callbacks and shows a unit; the test then calls Earn, CloseWithoutReward or FailToDisplay, which
 * report on the unit shown last. Interstitials, banners and start-up do nothing here.
 */
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Tests.Services;

/// <summary>An ad SDK whose rewarded units are ready when the test says so and whose shown ad ends the way the test says.</summary>
internal sealed class ScriptedAds : IApplovinSdk
{
    public const string ExtraSpaceUnit = "rv-extra-space";
    public const string PenaltyUnit = "rv-penalty";

    /// <summary>
    /// Shared by every callback whatever unit is shown, so the real unit is in the first callback
    /// argument and not in this record.
    /// </summary>
    private static readonly AdInfo Info = new("unit", AdFormat.Rewarded, "scripted", "scripted", 0, false);
    /// <summary>
    /// A later registration replaces the earlier one. It must be set before an ending is scripted.
    /// </summary>
    private RewardedAdCallbacks? _callbacks;

    public readonly HashSet<string> Ready = new();
    public readonly List<string> Shown = new();

    /// <summary>
    /// Entries are not removed when an ad ends, so this still names the last unit after its close.
    /// </summary>
    public string? Showing => Shown.Count > 0 ? Shown[^1] : null;

    /// <summary>The player watches the ad to the end: the reward, then the close.</summary>
    public void Earn()
    {
        var unit = Showing ?? throw new InvalidOperationException("no ad is showing");
        // The reward must come before the close, or the close would look like one without reward.
        _callbacks!.OnAdReceivedRewardEvent!(unit, new AdReward("coins", 1), Info);
        _callbacks.OnAdHiddenEvent!(unit, Info);
    }

    public void CloseWithoutReward() => _callbacks!.OnAdHiddenEvent!(Showing ?? throw new InvalidOperationException("no ad is showing"), Info);

    public void FailToDisplay() =>
        _callbacks!.OnAdDisplayFailedEvent!(Showing ?? throw new InvalidOperationException("no ad is showing"), new AdError(-1, "no fill"), Info);

    public bool IsRewardedAdReady(string adUnitIdentifier) => Ready.Contains(adUnitIdentifier);
    /// <summary>
    /// Readiness is not checked here; a show is recorded even for a unit missing from Ready.
    /// </summary>
    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null) => Shown.Add(adUnitIdentifier);
    public void RegisterRewardedCallbacks(RewardedAdCallbacks callbacks) => _callbacks = callbacks;

    /// <summary>
    /// Handlers are accepted and dropped, so initialization is never reported.
    /// </summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent { add { } remove { } }
    public void SetUserId(string userId) { }
    public void InitializeSdk() { }
    public void ShowMediationDebugger() { }
    /// <summary>
    /// Loading does not make a unit ready; the test adds it to Ready itself.
    /// </summary>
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
