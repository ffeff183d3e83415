namespace Fathom.Game.Services.Sdk;

/// <summary>What the SDK hands over once it is initialised; the game does not read it.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, bool PersonalisedAds);

public enum AdFormat { Rewarded, Interstitial, Banner }

/// <summary>One loaded or shown ad: its unit, the advertiser, what its impression earned (US dollars) and whether it was targeted.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string Advertiser, double Revenue, bool Personalised);

public sealed record AdError(int Code, string Message);

public sealed record AdReward(string Label, int Amount);

/// <summary>The nine anchors a banner can sit at.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, CenterLeft, Centered, CenterRight, BottomLeft, BottomCenter, BottomRight }
