using Fathom.Cloud.Http;

namespace Fathom.Cloud.Stores;

/// <summary>
/// The store calls behind a conditional write, shared by the document endpoint and the benchmark that
/// compares it with the store alone, so both do the same work.
/// </summary>
public static class ConditionalWrites
{
    /// <summary>A create sent again after its answer was lost finds its own body and still succeeds.</summary>
    public static async Task<bool> CreateIfAbsentAsync(IDocumentStore store, DocumentKey key, string canonical, CancellationToken cancellationToken = default) =>
        await store.PutIfAbsentAsync(key, canonical, cancellationToken).ConfigureAwait(false)
        || await store.GetAsync(key, cancellationToken).ConfigureAwait(false) == canonical;

    /// <summary>
    /// Writes only over the version named by <paramref name="ifMatch"/>. A body equal to the stored one
    /// counts as written, so a save sent again after its answer was lost still succeeds.
    /// </summary>
    public static async Task<bool> ReplaceIfMatchAsync(IDocumentStore store, DocumentKey key, string ifMatch, string canonical, CancellationToken cancellationToken = default)
    {
        string? stored = await store.GetAsync(key, cancellationToken).ConfigureAwait(false);
        if (stored is null)
            return false;
        if (stored == canonical)
            return true;
        if (EntityTags.Of(stored) != ifMatch)
            return false;
        if (await store.ReplaceIfAsync(key, stored, canonical, cancellationToken).ConfigureAwait(false))
            return true;
        // Another write came between the read and the swap; it may have been this very body.
        return await store.GetAsync(key, cancellationToken).ConfigureAwait(false) == canonical;
    }
}
