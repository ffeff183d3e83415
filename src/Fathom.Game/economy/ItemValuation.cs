using Fathom.Game.Configs;

namespace Fathom.Game.Economy;

/// <summary>What one catch is worth: a base value plus a step per band of depth, times the tier's multiplier.</summary>
public static class ItemValuation
{
    /// <param name="y">World height of the catch; depth is −y, so a catch above 0 falls in band −1 or higher up.</param>
    public static int CatchValue(CollectedItemEvaluationProperties properties, float multiplier, float y)
    {
        if (properties.VerticalIncrement == 0)
            throw new InvalidOperationException("CollectedItemProperties.VerticalIncrement is 0; a depth band needs a height");
        // Float arithmetic on purpose: in double a catch right at a band's edge can fall in the neighbouring band.
        float depth = -y;
        float bands = depth / (float)properties.VerticalIncrement;
        int band = Money.Floor(bands);
        int baseValue = Money.Add(properties.BaseValue, Money.Times(properties.VerticalIncrementValue, band));
        float value = multiplier * (float)baseValue;
        return Money.Floor(value);
    }
}
