using System.Collections.Concurrent;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;

namespace Fathom.Bench.Cloud;

/// <summary>
/// Documents in a dictionary, nothing kept: the server in front of it then costs only its own work and HTTP's,
/// which the benchmark sets beside the real stores. Not durable; for measuring only.
/// </summary>
internal sealed class MemoryStore : IDocumentStore
{
    private readonly ConcurrentDictionary<DocumentKey, string> _documents = new();

    public string Kind => "memory";

    public Task InitializeAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        Task.FromResult(_documents.GetValueOrDefault(key));

    public Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default)
    {
        _documents[key] = fieldsJson;
        return Task.CompletedTask;
    }

    public Task<bool> ReplaceIfAsync(DocumentKey key, string expectedFieldsJson, string fieldsJson, CancellationToken cancellationToken = default) =>
        Task.FromResult(_documents.TryUpdate(key, fieldsJson, expectedFieldsJson));

    public Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, string fieldsJson, CancellationToken cancellationToken = default)
    {
        // The tag is computed here as a store that keeps none would have to.
        while (_documents.TryGetValue(key, out string? stored))
        {
            if (stored == fieldsJson)
                return Task.FromResult(true);
            if (EntityTags.Of(stored) != ifMatch)
                return Task.FromResult(false);
            if (_documents.TryUpdate(key, fieldsJson, stored))
                return Task.FromResult(true);
        }
        return Task.FromResult(false);
    }

    public Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        Task.FromResult(_documents.TryAdd(key, fieldsJson));

    public Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        Task.FromResult(_documents.TryRemove(key, out _));

    public Task<int> AddEventsAsync(string userId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default) =>
        Task.FromResult(events.Count);

    public Task<IReadOnlyList<EventCount>> CountEventsByNameAsync(CancellationToken cancellationToken = default) =>
        Task.FromResult<IReadOnlyList<EventCount>>([]);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
