using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fathom.Cloud.Client.IO;
using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Stores;

/// <summary>Why the server will not start on the store it was given.</summary>
public sealed class StoreIdentityException(string message) : Exception(message);

/// <summary>
/// A random id kept both in the store and in a small marker file beside the keys. A store that comes back
/// without the id the marker remembers has lost its data (a deleted or emptied database, another database):
/// starting on it would seed it afresh and hand every player an empty record, so the server refuses unless
/// told to begin anew.
/// </summary>
public static class StoreIdentity
{
    public const string MarkerFileName = "store-identity.json";
    public static readonly DocumentKey Key = new("Server", "Identity");
    private const string Field = "storeId";

    /// <summary>Whether a marker stands at <paramref name="markerPath"/>: this key folder has served a store before.</summary>
    public static bool WasInUse(string markerPath) => RegularFile.Exists(markerPath);

    public static async Task CheckAsync(IDocumentStore store, string markerPath, bool initialize, CancellationToken cancellationToken)
    {
        string? remembered = ReadMarker(markerPath, initialize);
        string? held = await ReadStoreAsync(store, cancellationToken).ConfigureAwait(false);
        if (remembered is not null && held != remembered && !initialize)
            throw new StoreIdentityException(held is null
                ? $"The store has lost the data it held ({markerPath} remembers store {remembered}; the store holds no identity): was the database deleted, emptied or replaced? Restore it from a backup, or start with --initialize to begin with an empty store."
                : $"The store is not the one this server used ({markerPath} remembers store {remembered}, the store says {held}). Point the server at its own store, or start with --initialize to adopt this one.");
        held ??= await CreateAsync(store, cancellationToken).ConfigureAwait(false);
        if (held != remembered)
            PrivateFile.WriteAtomic(markerPath, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { [Field] = held }));
    }

    /// <summary>The remembered id; a damaged marker is an error unless the store is being initialised anyway.</summary>
    private static string? ReadMarker(string path, bool initialize)
    {
        if (!RegularFile.Exists(path))
            return null;
        try
        {
            return ReadMarker(path);
        }
        catch (StoreIdentityException) when (initialize)
        {
            return null;
        }
    }

    private static string? ReadMarker(string path)
    {
        try
        {
            using var json = JsonDocument.Parse(RegularFile.ReadAll(path, 4096));
            if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty(Field, out var id) && id.ValueKind == JsonValueKind.String)
                return id.GetString();
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            throw new StoreIdentityException($"The store marker {path} cannot be read ({ex.Message}). Restore it from a backup, or start with --initialize to write it anew.");
        }
        throw new StoreIdentityException($"The store marker {path} holds no \"{Field}\". Restore it from a backup, or start with --initialize to write it anew.");
    }

    private static async Task<string?> ReadStoreAsync(IDocumentStore store, CancellationToken cancellationToken)
    {
        string? fields = await store.GetAsync(Key, cancellationToken).ConfigureAwait(false);
        if (fields is null)
            return null;
        return StoredFields.Read(fields).GetValueOrDefault(Field) as string;
    }

    private static async Task<string> CreateAsync(IDocumentStore store, CancellationToken cancellationToken)
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string fields = Encoding.UTF8.GetString(TypedJson.WriteFields(new Dictionary<string, object?> { [Field] = id }));
        // Two servers starting on one new store at once agree on whichever id landed first.
        if (await store.PutIfAbsentAsync(Key, fields, cancellationToken).ConfigureAwait(false))
            return id;
        return await ReadStoreAsync(store, cancellationToken).ConfigureAwait(false) ?? id;
    }
}
