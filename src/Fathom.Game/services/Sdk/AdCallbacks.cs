namespace Fathom.Game.Services.Sdk;

/// <summary>The eight rewarded callbacks; each gets the unit identifier first.</summary>
public sealed class RewardedAdCallbacks
{
    public Action<string, AdInfo>? OnAdLoadedEvent;
    public Action<string, AdError>? OnAdLoadFailedEvent;
    public Action<string, AdInfo>? OnAdDisplayedEvent;
    public Action<string, AdInfo>? OnAdClickedEvent;
    public Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public Action<string, AdInfo>? OnAdHiddenEvent;
    public Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
}

/// <summary>The six interstitial callbacks; each gets the unit identifier first.</summary>
public sealed class InterstitialAdCallbacks
{
    public Action<string, AdInfo>? OnAdLoadedEvent;
    public Action<string, AdError>? OnAdLoadFailedEvent;
    public Action<string, AdInfo>? OnAdDisplayedEvent;
    public Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public Action<string, AdInfo>? OnAdClickedEvent;
    public Action<string, AdInfo>? OnAdHiddenEvent;
}

/// <summary>The six banner callbacks; each gets the unit identifier first.</summary>
public sealed class BannerAdCallbacks
{
    public Action<string, AdInfo>? OnAdLoadedEvent;
    public Action<string, AdError>? OnAdLoadFailedEvent;
    public Action<string, AdInfo>? OnAdClickedEvent;
    public Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public Action<string, AdInfo>? OnAdExpandedEvent;
    public Action<string, AdInfo>? OnAdCollapsedEvent;
}
