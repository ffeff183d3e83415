/*
 * Keeps a list of multipliers per item type beside three nested property sets, filled from JSON
 * when SceneTuning loads it or directly through the second constructor. Callers get a multiplier
 * through a linear search by type and must handle null, since a type without an entry yields no
 * default. Validation hands the list and each nested set to their own checks.
 */
using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Game.Foundation;

namespace Fathom.Game.Configs;

/// <summary>What a catch is worth by tier and depth, and the price curves of the two upgrades.</summary>
public sealed class ResourceEvaluationConfig : ITuningAsset
{
    /// <summary>
    /// JsonInclude brings this private field into the JSON under its own name. Without a supplied
    /// list, Tier0 counts 1 and other types find no entry.
    /// </summary>
    [JsonInclude] private List<ItemTypeEvaluationProperties> _itemTypeProperties = new() { new() { Type = ItemType.Tier0, Multiplier = 1f } };

    public CollectedItemEvaluationProperties CollectedItemProperties = new();
    public upgradeEvaulationProperties ReachUpgradeProperties = new();
    public upgradeEvaulationProperties SpaceUpgradeProperties = new();

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Configs);

    public ResourceEvaluationConfig() { }

    public ResourceEvaluationConfig(IEnumerable<ItemTypeEvaluationProperties> itemTypeProperties,
        CollectedItemEvaluationProperties? collectedItemProperties = null,
        upgradeEvaulationProperties? reachUpgradeProperties = null,
        upgradeEvaulationProperties? spaceUpgradeProperties = null)
    {
        // ToList makes a separate list, so later additions to the caller's sequence don't show
        // here, but the entry objects stay shared.
        _itemTypeProperties = itemTypeProperties.ToList();
        CollectedItemProperties = collectedItemProperties ?? new();
        ReachUpgradeProperties = reachUpgradeProperties ?? new();
        SpaceUpgradeProperties = spaceUpgradeProperties ?? new();
    }

    public IReadOnlyList<ItemTypeEvaluationProperties> ItemTypeProperties => _itemTypeProperties;

    /// <summary>The first entry of the type in list order, or none with a warning.</summary>
    public ItemTypeEvaluationProperties? GetItemTypeEvaluationForType(ItemType type)
    {
        foreach (var entry in _itemTypeProperties)
            if (entry.Type == type) return entry;
        _tolviDebug?.LogWarning($"ItemEvaluationProperties not found for ItemType {type}, defaulting to Null", this);
        return null;
    }

    public void Validate(AssetValidator check)
    {
        // Reports a null list too, which the loop in the lookup would throw on.
        check.Each(_itemTypeProperties, nameof(_itemTypeProperties));
        check.Nested(nameof(CollectedItemProperties), CollectedItemProperties);
        check.Nested(nameof(ReachUpgradeProperties), ReachUpgradeProperties);
        check.Nested(nameof(SpaceUpgradeProperties), SpaceUpgradeProperties);
    }
}
