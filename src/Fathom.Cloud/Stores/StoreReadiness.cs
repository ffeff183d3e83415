/*
 * Turns the outcome of a probe or a read into readiness checks, reporting the expected kinds of
 * store failure as a failed check with the exception's message. A null store, the caller's own
 * cancellation and other exception types still throw.
 */
using System.Data.Common;

namespace Fathom.Cloud.Stores;

/// <summary>Asks a store whether it answers: through its own probe when it has one, else by one read.</summary>
public static class StoreReadiness
{
    public static async Task<IReadOnlyList<ReadinessCheck>> CheckAsync(IDocumentStore store, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(store);
        try
        {
            // Awaited here rather than returned as a task, so that a failing probe is caught
            // below.
            if (store is IReadinessProbe probe)
                return await probe.ProbeAsync(cancellationToken).ConfigureAwait(false);
            // The result is ignored: a missing document still shows that the store answered.
            await store.GetAsync(new DocumentKey(DocumentKey.GameConfigCollection, "Game Settings"), cancellationToken).ConfigureAwait(false);
            return [new ReadinessCheck(store.Kind, true)];
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException or IOException
                                       || (ex is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            return [new ReadinessCheck(store.Kind, false, ex.Message)];
        }
    }
}
