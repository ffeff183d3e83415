/*
 * Fixes the numbers behind the game's item, upgrade, reward, sound, amount, config and retry
 * choices, so that a name can be moved within its list, or a new one added with an unused number,
 * without changing the others.
 */
namespace Fathom.Game;

public enum ItemType { Tier0 = 0, Tier1 = 1, Tier2 = 2, Tier3 = 3, Tier4 = 4, Tier5 = 5 }

public enum UpgradeType { Reach = 0, Space = 1 }

public enum RewardedType { NoEnemies = 0, Revive = 1, Triple = 2, Penalty = 3, FreeGift = 4, ExtraSpace = 5 }

public enum SoundType
{
    AdReward = 0, Click = 1, ClosePopup = 2, Error = 3, OpenPopup = 4, Purchase = 5,
    RushMeter = 6, StartLevel = 7, LowTierItem = 8, Tier5Item = 9, PlayerHit = 10,
}

public enum RndAmount { None = 0, Low = 1, Mid = 2, High = 3 }

public enum ConfigType { Configs = 0, Controllers = 1, Services = 2, Views = 3, Features = 4 }

public enum RetryMode { Linear = 0, Exponential = 1 }

/// <summary>Advertising unit states; only the generic event map keys on it.</summary>
public enum AdState { Loading = 0, Ready = 1, Showing = 2, Failed = 3 }
