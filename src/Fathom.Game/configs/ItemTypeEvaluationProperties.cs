/*
 * Pairs an item type with its factor; validation takes only defined types and finite multipliers,
 * with 0 allowed.
 */
using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>The value multiplier of one item type.</summary>
public sealed class ItemTypeEvaluationProperties : ITuningAsset
{
    public ItemType Type;
    public float Multiplier = 1f;

    public void Validate(AssetValidator check)
    {
        check.Known(Type, nameof(Type));
        check.AtLeastZero(Multiplier, nameof(Multiplier));
    }
}
