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
        var response = await base.SendAsync(request, cancellationToken);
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
