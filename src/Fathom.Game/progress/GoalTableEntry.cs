using Fathom.Engine.Assets;
using Fathom.Game.Configs;

namespace Fathom.Game.Progress;

/// <summary>
/// One row of the goal table. Target and reward grow with the player's Reach level:
/// <c>ceil((Base + PerReach × reach) / Step) × Step</c>, and the same for the reward with its own step.
/// </summary>
public sealed class GoalTableEntry : ITuningAsset
{
    public GoalKind Kind;
    /// <summary>The fish a catch goal counts; only read for <see cref="GoalKind.CatchTier"/>.</summary>
    public ItemType Tier = ItemType.Tier1;
    public float Base = 1;
    public float PerReach;
    public int Step = 1;
    public float Reward = 10;
    public float RewardPerReach;
    public int RewardStep = 5;

    public int TargetFor(int reach) => Scaled(Base, PerReach, Step, reach);

    public int RewardFor(int reach) => Scaled(Reward, RewardPerReach, RewardStep, reach);

    private static int Scaled(float start, float perReach, int step, int reach)
    {
        var raw = start + (double)perReach * Math.Max(0, reach);
        var rounded = Math.Ceiling(raw / step) * step;
        return (int)Math.Clamp(rounded, 1, int.MaxValue);
    }

    public void Validate(AssetValidator check)
    {
        check.Known(Kind, nameof(Kind));
        if (Kind == GoalKind.CatchTier)
            check.Require(Enum.IsDefined(Tier) && Tier != ItemType.Tier0, nameof(Tier), "must be a fish tier, Tier1 to Tier5");
        check.Require(float.IsFinite(Base) && Base >= 1, nameof(Base), "must be 1 or more");
        check.AtLeastZero(PerReach, nameof(PerReach));
        check.Require(Step >= 1, nameof(Step), "must be 1 or more");
        check.Require(float.IsFinite(Reward) && Reward >= 1, nameof(Reward), "must be 1 or more");
        check.AtLeastZero(RewardPerReach, nameof(RewardPerReach));
        check.Require(RewardStep >= 1, nameof(RewardStep), "must be 1 or more");
    }
}
