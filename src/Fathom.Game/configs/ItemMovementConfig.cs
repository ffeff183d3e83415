/*
 * Holds the patrol, bobbing and jiggle tuning of the items in three independent lists keyed by
 * ItemType. A getter scans its list for the first entry of the type and, on a miss, logs a warning
 * and returns null, so callers must be ready for null. Validate hands each list to the validator,
 * and the entry classes hold the rules for their own fields.
 */
using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Game.Foundation;

namespace Fathom.Game.Configs;

/// <summary>Per-type patrol, bobbing and jiggle of the items.</summary>
public sealed class ItemMovementConfig : ITuningAsset
{
    /// <summary>
    /// JsonInclude opts the private field into System.Text.Json. The initial list holds one entry
    /// with default values, which stays if nothing replaces it.
    /// </summary>
    [JsonInclude] private List<ItemPatrolProperties> _patrolProperties = new() { new() };
    [JsonInclude] private List<ItemBobbingProperties> _bobbingProperties = new() { new() };
    [JsonInclude] private List<ItemJiggleProperties> _jiggleProperties = new() { new() };

    /// <summary>
    /// Looked up again on each use and may be null, in which case the ?. calls skip the message.
    /// </summary>
    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Configs);

    public ItemMovementConfig() { }

    /// <summary>
    /// ToList copies the sequences, so later additions to the caller's collections do not reach
    /// this object; the entry objects themselves are shared.
    /// </summary>
    public ItemMovementConfig(IEnumerable<ItemPatrolProperties> patrol, IEnumerable<ItemBobbingProperties> bobbing, IEnumerable<ItemJiggleProperties> jiggle)
    {
        _patrolProperties = patrol.ToList();
        _bobbingProperties = bobbing.ToList();
        _jiggleProperties = jiggle.ToList();
    }

    /// <summary>
    /// Returns the stored entry, not a copy, so a change made to it is seen by later callers. If
    /// two entries have the same type, the first one wins.
    /// </summary>
    public ItemPatrolProperties? GetPatrolPropForType(ItemType type)
    {
        foreach (var p in _patrolProperties)
            if (p.Type == type) return p;
        _tolviDebug?.LogWarning($"ItemPatrolProperties not found for ItemType {type}, defaulting to NULL", this);
        return null;
    }

    public ItemBobbingProperties? GetBobbingPropForType(ItemType type)
    {
        foreach (var p in _bobbingProperties)
            if (p.Type == type) return p;
        _tolviDebug?.LogWarning($"GetBobbingPropForType not found for ItemType {type}, defaulting to NULL", this);
        return null;
    }

    public ItemJiggleProperties? GetJigglePropForType(ItemType type)
    {
        foreach (var p in _jiggleProperties)
            if (p.Type == type) return p;
        _tolviDebug?.LogWarning($"ItemJiggleProperties not found for ItemType {type}, defaulting to NULL", this);
        return null;
    }

    public void Validate(AssetValidator check)
    {
        check.Each(_patrolProperties, nameof(_patrolProperties));
        check.Each(_bobbingProperties, nameof(_bobbingProperties));
        check.Each(_jiggleProperties, nameof(_jiggleProperties));
    }
}

public sealed class ItemPatrolProperties : ITuningAsset
{
    public ItemType Type;
    /// <summary>x bounds of the patrol.</summary>
    public FloatRange Range = new(-2.3f, 2.3f);
    /// <summary>World units per second, drawn per item.</summary>
    public FloatRange Speed = new(1f, 10f);

    public void Validate(AssetValidator check)
    {
        check.Known(Type, nameof(Type));
        check.Ordered(Range, nameof(Range));
        check.Ordered(Speed, nameof(Speed));
        // A minimum of 0 passes. The negated test is also true for NaN, so judging that is left to
        // the Ordered call above.
        check.Require(!(Speed.min < 0f), nameof(Speed), "must not go below 0");
    }
}

public sealed class ItemBobbingProperties : ITuningAsset
{
    public ItemType Type;
    public bool Bob;
    /// <summary>World units.</summary>
    public float Amplitude = 0.2f;
    /// <summary>Radians per second.</summary>
    public float Frequancy = 1f;

    public void Validate(AssetValidator check)
    {
        check.Known(Type, nameof(Type));
        check.Finite(Amplitude, nameof(Amplitude));
        check.Finite(Frequancy, nameof(Frequancy));
    }
}

public sealed class ItemJiggleProperties : ITuningAsset
{
    public ItemType Type;
    public bool Jiggle;
    public bool JiggleAfterCollected;
    /// <summary>Swing amplitude in degrees, drawn per item.</summary>
    public FloatRange Angle = new(-15f, 15f);
    /// <summary>Swings per second, drawn per item.</summary>
    public FloatRange Speed = new(1f, 10f);

    public void Validate(AssetValidator check)
    {
        check.Known(Type, nameof(Type));
        // Negative angles are normal here, as the default of -15 to 15 shows, so the range gets no
        // floor of 0.
        check.Ordered(Angle, nameof(Angle));
        check.Ordered(Speed, nameof(Speed));
    }
}
