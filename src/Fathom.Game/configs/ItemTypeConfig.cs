/*
 * Keeps one entry per item type with its weight and scene templates, answers lookups by type, and
 * draws a random type by weight. The lookups go through Find, which returns the first match or
 * null, and they log when there is nothing to return. Loading fills only Type and Chance; the
 * templates are excluded from JSON and must be set on the entries before the template getters can
 * return them.
 */
using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Game.Foundation;

namespace Fathom.Game.Configs;

/// <summary>Per-type weights and templates of the items, and the weighted draw of a type.</summary>
public sealed class ItemTypeConfig : ITuningAsset
{
    [JsonInclude] private List<ItemTypeAppearanceProperties> _appearanceProperties = new() { new() { Type = ItemType.Tier0 } };

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Configs);

    public ItemTypeConfig() { }

    public ItemTypeConfig(IEnumerable<ItemTypeAppearanceProperties> entries) => _appearanceProperties = entries.ToList();

    /// <summary>
    /// The list is read-only to callers but its entries are not, so templates can be assigned
    /// through it.
    /// </summary>
    public IReadOnlyList<ItemTypeAppearanceProperties> AppearanceProperties => _appearanceProperties;

    public SceneObject? GetPrefabForType(ItemType type)
    {
        var entry = Find(type);
        // Logs only when the entry is missing; an entry whose Prefab is unset returns null
        // silently.
        if (entry is null) _tolviDebug?.LogWarning($"Prefab not found for ItemType {type}, defaulting to NULL", this);
        return entry?.Prefab;
    }

    public ItemTypeAppearanceProperties? GetAppearancePropertiesForType(ItemType type)
    {
        var entry = Find(type);
        if (entry is null) _tolviDebug?.Log($"ItemTypeAppearanceProperties not found for ItemType {type}, defaulting to NULL", this);
        return entry;
    }

    public SceneObject? GetValueTextMeshForType(ItemType type)
    {
        var template = Find(type)?.ValueTextMesh;
        // Covers both a missing entry and one without this template, so the log line does not tell
        // them apart.
        if (template is null) _tolviDebug?.Log($"ValueTextMesh not found for ItemType {type}, defaulting to NULL", this);
        return template;
    }

    public float GetChanceForType(ItemType type)
    {
        var entry = Find(type);
        if (entry is null) _tolviDebug?.LogWarning($"Chance not found for ItemType {type}, defaulting to 0%", this);
        return entry?.Chance ?? 0f;
    }

    public Engine.Drawing.Material? GetShaderMaterialForType(ItemType type)
    {
        var material = Find(type)?.ShaderMaterial;
        if (material is null) _tolviDebug?.Log($"ShaderMaterial not found for ItemType {type}, defaulting to NULL", this);
        return material;
    }

    public SceneObject? GetParticlesForType(ItemType type)
    {
        var effect = Find(type)?.ParticleSystem;
        if (effect is null) _tolviDebug?.Log($"ParticleSystem not found for ItemType {type}, defaulting to NULL", this);
        return effect;
    }

    /// <summary>A type drawn by weight; a draw on a boundary goes to the earlier entry.</summary>
    public ItemType GetRandomItemTypeByChance()
    {
        var total = 0f;
        foreach (var entry in _appearanceProperties) total += entry.Chance;
        // A total other than 100 is only logged. The draw below spans the actual total, so the
        // weights still work as relative shares.
        if (total != 100f) _tolviDebug?.LogError($"Total Chance in the ItemTypeProperties sums to : {total}", this);

        var r = GameRandom.Range(0f, total);
        var running = 0f;
        foreach (var entry in _appearanceProperties)
        {
            // With chances 60, 30 and 10, r = 60 picks the first entry and r = 75 the second, as
            // running goes 60, 90, 100. Summing in the same order as above makes running end
            // exactly at total.
            running += entry.Chance;
            if (r <= running) return entry.Type;
        }
        // An empty list ends up here, since the loop has nothing to pick from.
        _tolviDebug?.LogError("Random ItemType selection failed, returning default ItemType.", this);
        return ItemType.Tier0;
    }

    public void Validate(AssetValidator check) => check.Each(_appearanceProperties, nameof(_appearanceProperties));

    private ItemTypeAppearanceProperties? Find(ItemType type)
    {
        foreach (var entry in _appearanceProperties)
            if (entry.Type == type) return entry;
        return null;
    }
}
