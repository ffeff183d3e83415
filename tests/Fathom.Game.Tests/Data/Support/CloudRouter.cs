using System.Collections.Concurrent;

namespace Fathom.Game.Tests.Data.Support;

/// <summary>
/// Sends the game's requests for <paramref name="configured"/> to whichever embedded server is running now (a
/// restarted one listens on a new port), and lets a test act once at a chosen request: before it reaches the
/// server, or after it was answered. Requests for other addresses pass unchanged.
/// </summary>
internal sealed class CloudRouter(Uri configured, Func<Uri> target) : DelegatingHandler(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
{
    public sealed record Hook(Func<HttpRequestMessage, bool> Matches, Func<Task> Act, bool AfterAnswer);

    private Hook? _hook;
    private System.Collections.Concurrent.ConcurrentQueue<(string Method, string Path, DateTimeOffset? Date)>? _sent;

    /// <summary>From now on keeps each answered request (method, path and query, the answer's Date), in order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<(string Method, string Path, DateTimeOffset? Date)> Record() => _sent = new();

    /// <summary>How long the server takes before a request it is given (a slow server), or none.</summary>
    public Func<HttpRequestMessage, TimeSpan>? Latency { get; set; }

    /// <summary>Bodies of the user-document writes the server accepted, recorded before the game hears the answer.</summary>
    public ConcurrentQueue<byte[]> AcceptedUserWrites { get; } = new();

    /// <summary>Acts once on the first request that matches; with <paramref name="afterAnswer"/> the answer is then lost.</summary>
    public void Once(Func<HttpRequestMessage, bool> matches, Func<Task> act, bool afterAnswer = false) => _hook = new Hook(matches, act, afterAnswer);

    public static bool IsUserWrite(HttpRequestMessage r) =>
        r.Method == HttpMethod.Put && r.RequestUri!.AbsolutePath.StartsWith("/v1/documents/UserData/", StringComparison.Ordinal);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var hook = _hook;
        if (hook != null && hook.Matches(request)) _hook = null;
        else hook = null;

        if (request.RequestUri!.Authority == configured.Authority)
        {
            var to = target();
            request.RequestUri = new UriBuilder(request.RequestUri) { Host = to.Host, Port = to.Port }.Uri;
        }
        if (hook is { AfterAnswer: false }) await hook.Act();
        if (Latency?.Invoke(request) is { } latency && latency > TimeSpan.Zero) await Task.Delay(latency, cancellationToken);
        var body = IsUserWrite(request) && request.Content is { } content ? await content.ReadAsByteArrayAsync(cancellationToken) : null;
        var response = await base.SendAsync(request, cancellationToken);
        if (body != null && response.IsSuccessStatusCode && hook is not { AfterAnswer: true }) AcceptedUserWrites.Enqueue(body);
        _sent?.Enqueue((request.Method.Method, request.RequestUri.PathAndQuery, response.Headers.Date));
        if (hook is { AfterAnswer: true })
        {
            response.Dispose();
            await hook.Act();
            throw new HttpRequestException("The connection was reset before the answer arrived.");
        }
        return response;
    }
}
