using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

// Upgrade prices and purchases, paid from the saved currency.
public sealed partial class ResourceService
{
    /// <summary>The price of the next purchase of the upgrade at the user's current level of it. No side effects.</summary>
    public int UpgradeCost(UpgradeType upgradeType)
    {
        var config = Config;
        var multipliers = Database.GameSettings?.Multipliers
                          ?? throw new InvalidOperationException("The remote settings have no Multipliers group.");
        var stats = StatsOf(CurrentUserData);
        return upgradeType switch
        {
            UpgradeType.Reach => UpgradePrice.Walk(config.ReachUpgradeProperties, multipliers.Reach, "Multipliers.Reach", stats.ReachLevel),
            UpgradeType.Space => UpgradePrice.Walk(config.SpaceUpgradeProperties, multipliers.Space, "Multipliers.Space", stats.SpaceLevel),
            _ => throw new ArgumentOutOfRangeException(nameof(upgradeType), upgradeType, "not an upgrade"),
        };
    }

    public void ProcessReachUpgrade(Component sender) => Observe(ProcessUpgrade(sender, UpgradeType.Reach));

    public void ProcessSpaceUpgrade(Component sender) => Observe(ProcessUpgrade(sender, UpgradeType.Space));

    /// <summary>Buys one step of the upgrade when the saved currency covers its price; otherwise opens the insufficient notice.</summary>
    public async Task ProcessUpgrade(Component sender, UpgradeType upgradeType)
    {
        _tolviDebug?.Event($"ProcessUpgrade - {upgradeType}", sender, this);
        // The penalty ad plays alongside; the purchase does not wait for it.
        if (PanalizedUser() && RewardedAds.IsReady(RewardedType.Penalty))
            EventService.UI.OnRewardedBtn.Raise(this, RewardedType.Penalty);

        var price = UpgradeCost(upgradeType);
        var current = CurrentUserData;
        if (StatsOf(current).TotalCurrency < price)
        {
            EventService.UI.OnToggleInsufficient.Raise(this);
            return;
        }

        var copy = current.Copy();
        var stats = StatsOf(copy);
        stats.TotalCurrency -= price;
        var increment = CurveOf(upgradeType).LevelIncrement;
        if (upgradeType == UpgradeType.Reach) stats.ReachLevel = Money.Add(stats.ReachLevel, increment);
        else stats.SpaceLevel = Money.Add(stats.SpaceLevel, increment);

        await Save(copy);
        EventService.Resource.OnMenuResourceChanged.Raise(this);
    }

    /// <summary>How many levels one purchase of the upgrade adds. No side effects.</summary>
    public int UpgradeIncrement(UpgradeType upgradeType) => CurveOf(upgradeType).LevelIncrement;

    private upgradeEvaulationProperties CurveOf(UpgradeType upgradeType) =>
        upgradeType == UpgradeType.Reach ? Config.ReachUpgradeProperties : Config.SpaceUpgradeProperties;
}
