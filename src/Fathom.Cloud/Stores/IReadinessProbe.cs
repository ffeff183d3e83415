namespace Fathom.Cloud.Stores;

/// <summary>A store that can say whether every part of it answers (each shard of a sharded store).</summary>
public interface IReadinessProbe
{
    /// <summary>One check per part, in order; a part that fails is reported, not thrown.</summary>
    Task<IReadOnlyList<ReadinessCheck>> ProbeAsync(CancellationToken cancellationToken = default);
}

/// <summary>One part of a store and whether it answered; <see cref="Problem"/> is for the server's log only.</summary>
public sealed record ReadinessCheck(string Name, bool Ready, string? Problem = null);
