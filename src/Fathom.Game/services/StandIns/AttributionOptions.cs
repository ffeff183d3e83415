namespace Fathom.Game.Services.StandIns;

/// <summary>How the attribution stand-in batches and retries its deliveries.</summary>
public sealed class AttributionOptions
{
    /// <summary>The most events in one request (the server takes up to 100).</summary>
    public int MaxBatch { get; init; } = 50;

    /// <summary>How long a new event waits for others to join its batch.</summary>
    public TimeSpan FlushDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The first wait after a failed delivery; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    public AttributionOptions Validate()
    {
        if (MaxBatch is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(MaxBatch), $"must be 1 to 100, not {MaxBatch}");
        if (FlushDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(FlushDelay), "must not be negative");
        if (RetryDelay <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(RetryDelay), "must be above 0");
        if (MaxRetryDelay < RetryDelay) throw new ArgumentOutOfRangeException(nameof(MaxRetryDelay), "must not be below RetryDelay");
        return this;
    }
}
