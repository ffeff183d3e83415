using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>A catch is worth BaseValue plus VerticalIncrementValue per VerticalIncrement of depth.</summary>
public sealed class CollectedItemEvaluationProperties : ITuningAsset
{
    public int BaseValue = 30;
    public int VerticalIncrementValue = 10;
    /// <summary>Height of one depth band in world units.</summary>
    public int VerticalIncrement = 100;

    public void Validate(AssetValidator check)
    {
        check.Require(BaseValue >= 0, nameof(BaseValue), "must be 0 or more");
        check.Require(VerticalIncrementValue >= 0, nameof(VerticalIncrementValue), "must be 0 or more");
        // The band is depth divided by this height; 0 would divide by zero and a negative height would
        // make deeper catches worth less.
        check.Require(VerticalIncrement > 0, nameof(VerticalIncrement), "must be above 0");
    }
}
