
namespace Fathom.Game.Data;

public sealed partial class GameSettings
{
    public sealed class FreeGiftData
    {
        /// <summary>Minutes between two claims.</summary>
        public int CooldownMinutes;
        /// <summary>The keys "Min" and "Max": range of the factor that scales the Reach price into the gift.</summary>
        public Dictionary<string, float>? RewardByReachCostMultiplier;
        /// <summary>Largest gift.</summary>
        public int RewardCap;

        /// <summary>A uniform factor between "Min" and "Max", both included, from the shared generator.</summary>
        public float RandomRewardByReachCost()
        {
            var range = RewardByReachCostMultiplier
                        ?? throw new KeyNotFoundException("FreeGift.RewardByReachCostMultiplier is missing");
            if (!range.TryGetValue("Min", out var min))
                throw new KeyNotFoundException("FreeGift.RewardByReachCostMultiplier has no \"Min\"");
            if (!range.TryGetValue("Max", out var max))
                throw new KeyNotFoundException("FreeGift.RewardByReachCostMultiplier has no \"Max\"");
            return GameRandom.Range(min, max);
        }
    }
}
