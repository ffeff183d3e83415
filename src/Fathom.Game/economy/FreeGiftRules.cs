using System.Globalization;

namespace Fathom.Game.Economy;

/// <summary>The free gift's amount and the text of its remaining cooldown.</summary>
public static class FreeGiftRules
{
    public const string Ready = "--:--:--";

    /// <summary>factor × price in 32-bit float, truncated toward zero, then kept between 0 and the cap.</summary>
    public static int Amount(float factor, int price, int rewardCap)
    {
        float product = factor * (float)price;
        var gift = Money.Truncate(product);
        return Math.Min(Math.Max(gift, 0), Math.Max(rewardCap, 0));
    }

    /// <summary>Whether the cooldown has passed, and if not the time left as hh:mm:ss.</summary>
    public static (bool canClaim, string cooldownTime) Cooldown(double elapsedMinutes, int cooldownMinutes)
    {
        if (elapsedMinutes >= cooldownMinutes) return (true, Ready);
        var remaining = cooldownMinutes - elapsedMinutes;
        var hours = Math.Truncate(remaining / 60);
        var minutes = Math.Truncate(remaining % 60);
        var seconds = Math.Truncate((remaining - 60 * hours - minutes) * 60);
        return (false, string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", Whole(hours), Whole(minutes), Whole(seconds)));
    }

    // Never below 0; a claim stamped far in the future cannot overflow the text.
    private static int Whole(double value) => value <= 0 || double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : (int)value;
}
