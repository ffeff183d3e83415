namespace Fathom.Game.Data;

public sealed partial class GameSettings
{
    /// <summary>Price multiplier tables of the two upgrades: each factor applies from its level on.</summary>
    public sealed class MultipliersData
    {
        public Dictionary<string, float>? Reach;
        public Dictionary<string, float>? Space;

        /// <summary>The factor in force at <paramref name="level"/>: the entry with the highest level not above it, or 0.</summary>
        public static float MultiplierByLevel(Dictionary<string, float>? multipliers, int level)
        {
            if (multipliers is null) return 0f;
            var best = int.MinValue;
            var found = false;
            var value = 0f;
            foreach (var (key, factor) in multipliers)
            {
                var at = LevelKey.Parse(key, "Multipliers");
                // Strictly greater: among equal levels the first in the map's order wins.
                if (at > level || (found && at <= best)) continue;
                best = at;
                value = factor;
                found = true;
            }
            return value;
        }
    }
}
