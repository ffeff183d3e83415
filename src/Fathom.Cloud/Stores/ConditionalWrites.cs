using Fathom.Cloud.Http;

namespace Fathom.Cloud.Stores;

/// <summary>Conditional writes made of a store's plainer calls, for stores that cannot make them in one statement.</summary>
public static class ConditionalWrites
{
    /// <summary>A create sent again after its answer was lost finds its own body and still succeeds.</summary>
    public static async Task<bool> CreateIfAbsentAsync(IDocumentStore store, DocumentKey key, string canonical, CancellationToken cancellationToken = default) =>
        await store.PutIfAbsentAsync(key, canonical, cancellationToken).ConfigureAwait(false)
        || await store.GetAsync(key, cancellationToken).ConfigureAwait(false) == canonical;

    /// <summary>
    /// <see cref="IDocumentStore.ReplaceIfTagAsync"/> as a read, a comparison of tags and a swap over the
    /// text read.
    /// </summary>
    public static async Task<bool> ReplaceIfTagByReadingAsync(IDocumentStore store, DocumentKey key, string ifMatch, string canonical, CancellationToken cancellationToken = default)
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
