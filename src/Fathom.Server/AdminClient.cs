/*
 * Gives admin commands get, put and delete access to single documents over HTTP. The public
 * operations share SendAsync, which checks the names, builds and authorises the request and
 * returns the raw response. The caller disposes that response and passes it to EnsureSuccessAsync,
 * which turns an error status into an AdminCommandException. One HttpClient serves every call
 * until Dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Client.Values;

namespace Fathom.Server;

public sealed class AdminCommandException(string message) : Exception(message);

/// <summary>Reads and writes any document of a running server with the admin key.</summary>
public sealed class AdminClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri _server;
    private readonly string _adminKey;

    public AdminClient(Uri server, string adminKey, HttpMessageHandler? handler = null)
    {
        // Relative addresses replace whatever follows the base's last slash, so a base path of
        // /api would lose "api" when v1/documents is appended; /api/ keeps it.
        _server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        _adminKey = adminKey;
        // A supplied handler stays the caller's to dispose; without one, the client owns and
        // disposes its own.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = TimeSpan.FromSeconds(30);
    }

    public async Task<Dictionary<string, object?>?> GetAsync(string collection, string id, CancellationToken cancellationToken)
    {
        using var response = await SendAsync(HttpMethod.Get, collection, id, null, cancellationToken).ConfigureAwait(false);
        // A missing document is an ordinary answer here, so this test must come before
        // EnsureSuccessAsync, which would throw on 404.
        if (response.StatusCode == HttpStatusCode.NotFound)
            return null;
        await EnsureSuccessAsync(response, $"Reading {collection}/{id}", cancellationToken).ConfigureAwait(false);
        return TypedJson.ReadDocument(await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false));
    }

    public async Task PutAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields, CancellationToken cancellationToken)
    {
        using var response = await SendAsync(HttpMethod.Put, collection, id, TypedJson.WriteDocument(fields), cancellationToken).ConfigureAwait(false);
        await EnsureSuccessAsync(response, $"Writing {collection}/{id}", cancellationToken).ConfigureAwait(false);
    }

    public async Task DeleteAsync(string collection, string id, CancellationToken cancellationToken)
    {
        using var response = await SendAsync(HttpMethod.Delete, collection, id, null, cancellationToken).ConfigureAwait(false);
        await EnsureSuccessAsync(response, $"Deleting {collection}/{id}", cancellationToken).ConfigureAwait(false);
    }

    public void Dispose() => _http.Dispose();

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string collection, string id, byte[]? body, CancellationToken cancellationToken)
    {
        // Both names are checked before a request exists, so a rejected one throws without
        // touching the network.
        if (DocumentNames.Problem(collection, "The collection name") is { } badCollection)
            throw new AdminCommandException(badCollection + ".");
        if (DocumentNames.Problem(id, "The document id") is { } badId)
            throw new AdminCommandException(badId + ".");
        // Escaping keeps each name within one path segment: a/b is sent as a%2Fb.
        var address = new Uri(_server, $"v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}");
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Authorization = new AuthenticationHeaderValue("Admin", _adminKey);
        if (body is not null)
            request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        try
        {
            // Awaiting here, rather than returning the task, keeps the request alive until the
            // send ends and lets the catch see its failures. A timeout or cancellation raises
            // OperationCanceledException instead and passes through unchanged.
            return await _http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            throw new AdminCommandException($"Could not reach {_server}: {ex.Message}");
        }
    }

    private static async Task EnsureSuccessAsync(HttpResponseMessage response, string what, CancellationToken cancellationToken)
    {
        if (response.IsSuccessStatusCode)
            return;
        // The server's reply goes into the message, so its explanation reaches whoever handles the
        // exception.
        string body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        throw new AdminCommandException($"{what} failed with {(int)response.StatusCode}: {body}");
    }
}
