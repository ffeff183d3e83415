/*
 * Sends attribution events to the cloud server and fetches the attribution answer, both through
 * SendAsync. That helper needs a configured base address and a signed-in user's token, which
 * ReadToken takes from the credentials file afresh for each request. Failures reach the caller as
 * exceptions: AttributionRefusedException carries a status code, TimeoutException means the time
 * limit ran out, and the caller's own cancellation passes through unchanged. Nothing is retried or
 * stored here.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Fathom.Game.Data;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The attribution service on the game's cloud server: <c>POST /v1/events</c> and <c>GET /v1/attribution</c>
/// with the signed-in user's token, each request bounded by a timeout on the engine's clock.
/// </summary>
public sealed class CloudAttributionTransport : IAttributionTransport
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public string? UserId => CloudEndpoint.Client?.Auth.CurrentUser?.UserId;

    public async Task<int> SendEventsAsync(IReadOnlyList<AttributionEvent> batch, CancellationToken cancellationToken)
    {
        var body = new StringBuilder("{\"events\":[");
        for (var i = 0; i < batch.Count; i++)
        {
            var e = batch[i];
            // The comma goes before each event but the first, so an empty batch still gives valid
            // JSON: {"events":[]}.
            if (i > 0) body.Append(',');
            body.Append(JsonSerializer.Serialize(new
            {
                id = e.Id,
                name = e.Name,
                value = e.Value,
                time = e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
                user = e.User,
            }));
        }
        body.Append("]}");
        using var json = await SendAsync(HttpMethod.Post, "v1/events", body.ToString(), cancellationToken).ConfigureAwait(false);
        // The result is the server's own count, not batch.Count.
        return json.RootElement.GetProperty("stored").GetInt32();
    }

    public async Task<Dictionary<string, string>> GetAttributionAsync(CancellationToken cancellationToken)
    {
        using var json = await SendAsync(HttpMethod.Get, "v1/attribution", null, cancellationToken).ConfigureAwait(false);
        var answer = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only top-level string properties are kept: {"a":"x","n":3} yields just a. If a name
        // occurs twice, the later value wins.
        foreach (var p in json.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) answer[p.Name] = p.Value.GetString()!;
        return answer;
    }

    private async Task<JsonDocument> SendAsync(HttpMethod method, string path, string? body, CancellationToken cancellationToken)
    {
        // These two checks fail before anything is sent, using the status codes 503 and 401 so
        // that callers handle them like a server's refusal.
        var baseAddress = CloudEndpoint.BaseAddress ?? throw new AttributionRefusedException("The cloud is not configured.", 503);
        var token = ReadToken() ?? throw new AttributionRefusedException("No user is signed in.", 401);
        using var timeout = new CancellationTokenSource(RequestTimeout, EngineClock.TimeProvider);
        // Either source ends the request and the reading of its body; the timeout is kept separate
        // so that the catch below can tell which one fired.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        using var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        try
        {
            using var response = await CloudEndpoint.Http.SendAsync(request, linked.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new AttributionRefusedException($"{method} /{path} failed with {(int)response.StatusCode}: {ServerMessage(text)}", (int)response.StatusCode);
            // The caller owns the returned document and must read what it needs before disposing
            // it.
            return JsonDocument.Parse(text);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"{method} /{path} got no answer within {RequestTimeout.TotalSeconds:0} s.");
        }
    }

    // The signed-in user's token, kept by the cloud client in its credentials file.
    private static string? ReadToken()
    {
        var auth = CloudEndpoint.Client?.Auth;
        if (auth?.CurrentUser is not { } user || !File.Exists(auth.CredentialsPath)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(auth.CredentialsPath));
            var root = json.RootElement;
            // A token is used only if the file's Uid matches the current user, so events are not
            // sent under another account's token.
            if (!root.TryGetProperty("Uid", out var uid) || uid.GetString() != user.UserId) return null;
            return root.TryGetProperty("Token", out var token) ? token.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // An unreadable or malformed file counts as having no token, which SendAsync reports
            // as 401.
            return null;
        }
    }

    private static string ServerMessage(string body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.TryGetProperty("error", out var error) && error.TryGetProperty("message", out var message))
                return message.GetString() ?? "";
        }
        catch (JsonException)
        {
        }
        // Without the expected error message, the raw body is quoted, cut to its first 200
        // characters to keep the exception text short.
        return body.Length > 200 ? body[..200] : body;
    }
}
