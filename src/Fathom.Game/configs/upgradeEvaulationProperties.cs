using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>The price curve of one upgrade: BaseCost at BaseLevel, one step per LevelIncrement levels.</summary>
public sealed class upgradeEvaulationProperties : ITuningAsset
{
    public int BaseCost = 100;
    public int BaseLevel;
    /// <summary>Levels one purchase adds, and the step of the price walk.</summary>
    public int LevelIncrement;

    public void Validate(AssetValidator check)
    {
        check.Require(BaseCost >= 0, nameof(BaseCost), "must be 0 or more");
        // A step of 0 would never end the price walk, and a negative one would walk away from the level.
        check.Require(LevelIncrement >= 1, nameof(LevelIncrement), "must be at least 1");
    }
}
