using Fathom.Game.Services;

namespace Fathom.Game.Economy;

/// <summary>Asks the rewarded-ad service whether an ad of a type can be shown now; without the service none can.</summary>
internal static class RewardedAds
{
    public static bool IsReady(RewardedType type) => RewardedService.Instance?.IsRewardedReady(type) ?? false;
}
