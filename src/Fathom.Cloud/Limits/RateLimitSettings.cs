namespace Fathom.Cloud.Limits;

/// <summary>A token bucket: up to <see cref="Burst"/> requests at once, refilled at <see cref="PerSecond"/>.</summary>
public sealed record RateLimitSettings(int Burst, double PerSecond)
{
    /// <summary>Far above what a player needs (a save is two requests) and far below what a script can send.</summary>
    public static RateLimitSettings DefaultPerUser { get; } = new(60, 10);

    /// <summary>New anonymous users per client address.</summary>
    public static RateLimitSettings DefaultSignIn { get; } = new(30, 1);

    public static RateLimitSettings Unlimited { get; } = new(int.MaxValue, double.PositiveInfinity);

    public bool IsUnlimited => Burst == int.MaxValue || double.IsPositiveInfinity(PerSecond);
}
