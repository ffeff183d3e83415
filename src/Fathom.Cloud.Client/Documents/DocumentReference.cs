using System.Net;
using System.Net.Http.Headers;
using Fathom.Cloud.Client.Transport;
using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Client.Documents;

/// <summary>One document, read, replaced and deleted as a whole on behalf of the signed-in user.</summary>
public sealed class DocumentReference
{
    internal DocumentReference(CloudDatabase database, string collection, string id)
    {
        if (DocumentNames.Problem(collection, "A collection name") is { } badCollection)
            throw new ArgumentException($"{badCollection}: '{collection}'.", nameof(collection));
        if (DocumentNames.Problem(id, "A document id") is { } badId)
            throw new ArgumentException($"{badId}: '{id}'.", nameof(id));
        Database = database;
        Collection = collection;
        Id = id;
        Address = new Uri(database.Transport.BaseAddress, $"v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}");
    }

    public CloudDatabase Database { get; }
    public string Collection { get; }
    public string Id { get; }
    public string Path => $"{Collection}/{Id}";

    internal Uri Address { get; }

    /// <summary>Reads the document; a missing one gives a snapshot whose <see cref="DocumentSnapshot.Exists"/> is false.</summary>
    public async Task<DocumentSnapshot> GetSnapshotAsync(CancellationToken cancellationToken = default)
    {
        var authorization = Database.Auth.Authorization();
        var response = await Database.Transport.SendAsync(HttpMethod.Get, Address, authorization, null, cancellationToken);
        if (response.Status == HttpStatusCode.NotFound)
            return new DocumentSnapshot(this, null, serverTime: response.Date);
        if (!response.IsSuccess)
            throw CloudTransport.Failure(response, $"Reading {Path}");
        try
        {
            return new DocumentSnapshot(this, response.Body, response.ETag, response.Date);
        }
        catch (DocumentFormatException ex)
        {
            throw new CloudException($"Reading {Path} gave an answer that is not a document: {ex.Message}", isTransient: false, (int)response.Status, innerException: ex);
        }
    }

    /// <summary>Replaces the whole document with the public fields and properties of a record, or a dictionary.</summary>
    public Task SetAsync(object data, CancellationToken cancellationToken = default) => PutAsync(data, null, cancellationToken);

    /// <summary>
    /// Replaces the document only if it is still the version <paramref name="readBefore"/> saw, so a write
    /// that reaches the server late cannot overwrite a newer one. A change in between fails with a
    /// <see cref="CloudException"/> whose <see cref="CloudException.IsConflict"/> is true: read again and decide.
    /// </summary>
    public async Task SetIfUnchangedAsync(object data, DocumentSnapshot readBefore, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(readBefore);
        if (readBefore.Reference.Address != Address)
            throw new ArgumentException($"The snapshot is of {readBefore.Reference.Path}, not {Path}.", nameof(readBefore));
        string eTag = readBefore.ETag ?? throw new InvalidOperationException(
            readBefore.Exists ? $"The server named no version of {Path}; it cannot be written conditionally." : $"{Path} did not exist when it was read.");
        await PutAsync(data, ("If-Match", eTag), cancellationToken);
    }

    /// <summary>
    /// Creates the document only if it does not exist, so a creation that reaches the server late cannot
    /// overwrite what was saved since. An existing document fails with <see cref="CloudException.IsConflict"/>.
    /// </summary>
    public Task CreateAsync(object data, CancellationToken cancellationToken = default) =>
        PutAsync(data, ("If-None-Match", "*"), cancellationToken);

    /// <summary>Replaces the document as the server's operator, with its admin key instead of the user's token.</summary>
    public Task SetWithAdminKeyAsync(object data, string adminKey, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adminKey);
        return PutAsync(data, null, cancellationToken, new AuthenticationHeaderValue("Admin", adminKey));
    }

    private async Task PutAsync(object data, (string Name, string Value)? condition, CancellationToken cancellationToken,
        AuthenticationHeaderValue? asOperator = null)
    {
        byte[] body = TypedJson.WriteDocument(Database.Mapper.ToFields(data));
        var authorization = asOperator ?? Database.Auth.Authorization();
        var response = await Database.Transport.SendAsync(HttpMethod.Put, Address, authorization, body, cancellationToken, condition);
        if (!response.IsSuccess)
            throw CloudTransport.Failure(response, $"Writing {Path}");
    }

    /// <summary>Removes the document; removing one that does not exist succeeds.</summary>
    public async Task DeleteAsync(CancellationToken cancellationToken = default)
    {
        var authorization = Database.Auth.Authorization();
        var response = await Database.Transport.SendAsync(HttpMethod.Delete, Address, authorization, null, cancellationToken);
        if (!response.IsSuccess && response.Status != HttpStatusCode.NotFound)
            throw CloudTransport.Failure(response, $"Deleting {Path}");
    }

    public override string ToString() => Path;
}
