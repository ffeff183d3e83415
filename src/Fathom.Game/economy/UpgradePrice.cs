using Fathom.Game.Configs;
using Fathom.Game.Data;

namespace Fathom.Game.Economy;

/// <summary>
/// The price of an upgrade's next purchase: from BaseCost at BaseLevel, every step of LevelIncrement levels
/// multiplies the price by the factor of the band the step starts in. Each product is rounded to 32-bit float.
/// </summary>
public static class UpgradePrice
{
    /// <param name="table">Factor per starting level; keys are levels as decimal integers.</param>
    /// <param name="tableName">Names the table in errors, e.g. "Multipliers.Reach".</param>
    public static int Walk(upgradeEvaulationProperties curve, IReadOnlyDictionary<string, float>? table, string tableName, int level)
    {
        if (curve.LevelIncrement < 1)
            throw new InvalidOperationException($"the price curve's LevelIncrement is {curve.LevelIncrement}; it must be at least 1");
        if (table is null || table.Count == 0)
            throw new InvalidOperationException($"{tableName} holds no multipliers, so the upgrade has no price");

        // OrderBy is stable: equal levels keep the table's order.
        var pairs = table.Select(e => (Level: LevelKey.Parse(e.Key, tableName), Multiplier: e.Value)).OrderBy(p => p.Level).ToList();

        float price = curve.BaseCost;
        long step = curve.BaseLevel;
        float factor = pairs[0].Multiplier;
        foreach (var (at, multiplier) in pairs)
        {
            if (at > level) break;
            price = StepUpTo(price, factor, ref step, at, curve.LevelIncrement);
            factor = multiplier;
        }
        price = StepUpTo(price, factor, ref step, level, curve.LevelIncrement);

        // Out of range (or NaN from broken factors) means no one can afford it; a negative price never pays out.
        var whole = Money.Floor(price, nan: int.MaxValue);
        return whole < 0 ? 0 : whole;
    }

    private static float StepUpTo(float price, float factor, ref long step, long target, int increment)
    {
        while (step < target)
        {
            float next = factor * price;
            // Once the product stops changing it never will again (0, infinity, NaN, or a factor of 1):
            // jump over the band's remaining steps instead of walking them one by one.
            if (next == price || (float.IsNaN(next) && float.IsNaN(price)))
            {
                step += (target - step + increment - 1) / increment * increment;
                return price;
            }
            price = next;
            step += increment;
        }
        return price;
    }
}
