namespace Fathom.Game.Economy;

/// <summary>
/// Currency arithmetic on 32-bit amounts. Sums and products stop at the ends of the range instead of
/// wrapping, so a large balance never turns negative.
/// </summary>
public static class Money
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Times(int factor, int amount) => Clamp((long)factor * amount);

    /// <summary>floor(value) as a 32-bit integer, saturating at both ends; NaN gives <paramref name="nan"/>.</summary>
    public static int Floor(float value, int nan = 0) => float.IsNaN(value) ? nan : Clamp(MathF.Floor(value));

    /// <summary>value truncated toward zero, saturating at both ends; NaN gives 0.</summary>
    public static int Truncate(float value) => float.IsNaN(value) ? 0 : Clamp(MathF.Truncate(value));

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // Compared as double: int.MaxValue is not a float, and the float next to it is already out of range.
    private static int Clamp(float whole) =>
        whole >= 2147483648.0 ? int.MaxValue : whole <= -2147483648.0 ? int.MinValue : (int)whole;
}
