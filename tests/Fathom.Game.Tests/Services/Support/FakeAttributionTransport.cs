/*
 * Replaces the attribution server in tests by keeping accepted batches in a list, or by failing
 * both operations with one chosen exception.
 */
using Fathom.Game.Services.StandIns;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>Takes batches in memory; a test can make it fail.</summary>
internal sealed class FakeAttributionTransport : IAttributionTransport
{
    public readonly List<IReadOnlyList<AttributionEvent>> Batches = new();
    public Exception? Failure;

    public string? UserId { get; set; } = "player-1";

    public Task<int> SendEventsAsync(IReadOnlyList<AttributionEvent> batch, CancellationToken cancellationToken)
    {
        // Failure is checked first, so a refused batch never appears in Batches; setting it back
        // to null lets later sends succeed.
        if (Failure != null) return Task.FromException<int>(Failure);
        lock (Batches) Batches.Add(batch);
        return Task.FromResult(batch.Count);
    }

    public Task<Dictionary<string, string>> GetAttributionAsync(CancellationToken cancellationToken) =>
        Failure != null ? Task.FromException<Dictionary<string, string>>(Failure) : Task.FromResult(new Dictionary<string, string> { ["ad_network"] = "organic" });
}
