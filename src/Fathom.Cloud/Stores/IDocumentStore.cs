namespace Fathom.Cloud.Stores;

/// <summary>
/// Keeps whole documents by key. A document is the canonical JSON text of its fields in the typed value
/// encoding; every operation touches exactly one row.
/// </summary>
public interface IDocumentStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres", for logs and benchmarks.</summary>
    string Kind { get; }

    /// <summary>Creates the table when it is missing. Safe to call more than once.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default);

    /// <summary>The document with its entity tag; a store that keeps the tag answers it without hashing the text.</summary>
    async Task<TaggedFields?> GetTaggedAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        await GetAsync(key, cancellationToken).ConfigureAwait(false) is { } fields ? new TaggedFields(fields, Http.EntityTags.Of(fields)) : null;

    /// <summary>Replaces the document, or creates it.</summary>
    Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default);

    /// <summary>
    /// Replaces the document only while it still holds exactly <paramref name="expectedFieldsJson"/> (as
    /// <see cref="GetAsync"/> gave it); true when it was replaced. A missing document is not replaced.
    /// </summary>
    Task<bool> ReplaceIfAsync(DocumentKey key, string expectedFieldsJson, string fieldsJson, CancellationToken cancellationToken = default);

    /// <summary>
    /// Replaces the document only while its text has the entity tag <paramref name="ifMatch"/> (as
    /// <see cref="Http.EntityTags.Of"/> names it), or already is <paramref name="fieldsJson"/>, so a write sent
    /// again after its answer was lost still succeeds; true when the document now holds it. A missing document
    /// is not replaced.
    /// </summary>
    Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, string fieldsJson, CancellationToken cancellationToken = default);

    /// <summary><see cref="PutAsync(DocumentKey, string, CancellationToken)"/> with the text's tag already computed.</summary>
    Task PutAsync(DocumentKey key, TaggedFields document, CancellationToken cancellationToken = default) =>
        PutAsync(key, document.Fields, cancellationToken);

    /// <summary><see cref="ReplaceIfTagAsync(DocumentKey, string, string, CancellationToken)"/> with the text's tag already computed.</summary>
    Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, TaggedFields document, CancellationToken cancellationToken = default) =>
        ReplaceIfTagAsync(key, ifMatch, document.Fields, cancellationToken);

    /// <summary>Creates the document only when it does not exist; true when it was created.</summary>
    Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default);

    /// <summary>True when a document was removed.</summary>
    Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default);

    /// <summary>
    /// Keeps one user's events, skipping ids that user has already stored, all in one transaction; answers how
    /// many were new. A resent batch therefore changes nothing.
    /// </summary>
    Task<int> AddEventsAsync(string userId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default);

    /// <summary>The number of stored events per name, ordered by name.</summary>
    Task<IReadOnlyList<EventCount>> CountEventsByNameAsync(CancellationToken cancellationToken = default);
}

/// <summary>A document's canonical fields text and its entity tag (<see cref="Http.EntityTags.Of"/> of that text).</summary>
public sealed record TaggedFields(string Fields, string ETag);
