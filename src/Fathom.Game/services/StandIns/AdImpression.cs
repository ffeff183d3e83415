using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>An ad seen by the player and what it earned, as the mediation layer reports it to attribution.</summary>
public sealed record AdImpression(AdFormat Format, string AdUnitIdentifier, string Advertiser, double Revenue, bool Personalised);

/// <summary>Reports every ad impression; the attribution stand-in collects them.</summary>
public interface IAdImpressionSource
{
    event Action<AdImpression>? OnAdImpression;
}

/// <summary>The player's answer to the consent dialog as the ad network reads it: null while unanswered.</summary>
public interface IAdConsent
{
    bool? PersonalisedAdsAllowed { get; }
}
