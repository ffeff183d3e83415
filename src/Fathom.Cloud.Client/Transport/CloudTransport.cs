/*
 * Sends requests through one shared HttpClient and returns any complete HTTP answer, even a 404 or
 * 500, as a CloudResponse. SendAsync throws CloudException only when the timeout passes or the
 * exchange itself fails. Callers judge the status themselves and pass an answer they cannot accept
 * to Failure, which builds the exception for them to throw. The timeout and its link to the
 * caller's token are made anew for each request.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace Fathom.Cloud.Client.Transport;

/// <summary>Sends one request with a timeout on the configured clock and turns failures into <see cref="CloudException"/>.</summary>
internal sealed class CloudTransport : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeProvider _time;
    private readonly TimeSpan _timeout;

    public CloudTransport(CloudClientOptions options, Uri baseAddress)
    {
        BaseAddress = baseAddress;
        _time = options.TimeProvider;
        _timeout = options.RequestTimeout;
        var handler = options.Handler ?? new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Shorter than the server's idle timeout, so the client drops a quiet connection before the server does.
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15),
        };
        // HttpClient's own timeout is off because it would ignore the TimeProvider and cut short a
        // longer RequestTimeout. A handler supplied in the options stays the caller's to dispose.
        _http = new HttpClient(handler, disposeHandler: options.Handler is null) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress { get; }

    /// <summary>
    /// Runs off the caller's context: the network part touches no shared state, and the caller's own await
    /// brings it back to its thread in one step.
    /// </summary>
    public async Task<CloudResponse> SendAsync(HttpMethod method, Uri address, AuthenticationHeaderValue? authorization, byte[]? body, CancellationToken cancellationToken, (string Name, string Value)? condition = null)
    {
        // The clock starts here and covers both awaits below, so a body that stalls after its
        // headers also times out.
        using var timeout = new CancellationTokenSource(_timeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Authorization = authorization;
        if (condition is { } header)
            request.Headers.TryAddWithoutValidation(header.Name, header.Value);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            byte[] content = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            return new CloudResponse(response.StatusCode, content, response.Headers.Date, RetryAfterOf(response), response.Headers.ETag?.ToString());
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            // Reached only when the caller did not cancel; the caller's own cancellation leaves as
            // OperationCanceledException, not as a CloudException.
            throw new CloudException($"The cloud server at {Describe(address)} did not answer within {_timeout.TotalSeconds:0.###} s.", isTransient: true);
        }
        catch (HttpRequestException ex)
        {
            throw new CloudException($"Could not reach the cloud server at {Describe(address)}: {ex.Message}", isTransient: true, innerException: ex);
        }
    }

    /// <summary>An exception for an answer that was not a success, with the server's own message when it sent one.</summary>
    public static CloudException Failure(CloudResponse response, string what)
    {
        int status = (int)response.Status;
        // Falls back to the status name: a 502 with an HTML body gives "BadGateway".
        string detail = ServerMessage(response.Body) ?? response.Status.ToString();
        // For example, 503 is transient, while 412 is not, since the same condition would be
        // refused again.
        bool transient = status is 408 or 429 or >= 500;
        return new CloudException($"{what} failed with {status}: {detail}", transient, status, response.RetryAfter);
    }

    public void Dispose() => _http.Dispose();

    private static string Describe(Uri address) => address.GetLeftPart(UriPartial.Path);

    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var retry = response.Headers.RetryAfter;
        if (retry?.Delta is { } delta)
            return delta;
        // Both dates come from the server, so a wrong local clock does not matter: Date 12:00:00
        // with Retry-After 12:00:30 gives 30 seconds. Without a Date header the result is null.
        if (retry?.Date is { } date && response.Headers.Date is { } now)
            return date - now;
        return null;
    }

    private static string? ServerMessage(byte[] body)
    {
        if (body.Length == 0)
            return null;
        try
        {
            using var json = JsonDocument.Parse(body);
            // The kind is checked at each level because TryGetProperty throws on anything but an
            // object, and that exception would hide the failure being reported.
            if (json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("error", out var error)
                && error.ValueKind == JsonValueKind.Object
                && error.TryGetProperty("message", out var message)
                && message.ValueKind == JsonValueKind.String)
                return message.GetString();
        }
        catch (JsonException)
        {
        }
        return null;
    }
}
