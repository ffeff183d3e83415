using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Fathom.Cloud.Tests.Hardening.Support;

/// <summary>
/// One client writing as fast as the server answers: its document with a rising sequence number, and every
/// other round a batch of three events. It remembers what the server acknowledged and what was in flight when
/// the connection died, and stops at its first failed request.
/// </summary>
public sealed class CrashWriter(string uid, string token, string eventName)
{
    private static readonly string Pad = new('p', 200);

    public string Uid { get; } = uid;
    public string EventName { get; } = eventName;
    public long AckedSeq { get; private set; }
    public long? InFlightSeq { get; private set; }
    public int AckedEvents { get; private set; }
    public int InFlightEvents { get; private set; }
    public int Acks { get; private set; }

    /// <summary>An answer other than a success or a lost connection: a fault in itself.</summary>
    public string? Refusal { get; private set; }

    public string Path => $"v1/documents/UserData/{Uid}";

    public async Task RunAsync(Uri server)
    {
        using var http = Client(server, "Bearer " + token);
        try
        {
            for (long round = 0; ; round++)
            {
                long seq = AckedSeq + 1;
                InFlightSeq = seq;
                string document = "{\"fields\": {\"seq\": {\"integerValue\": \"" + seq + "\"}, \"pad\": {\"stringValue\": \"" + Pad + "\"}}}";
                if (!await SendAsync(http, HttpMethod.Put, Path, document))
                    return;
                AckedSeq = seq;
                InFlightSeq = null;
                Acks++;
                if (round % 2 == 1)
                {
                    InFlightEvents = 3;
                    var events = Enumerable.Range(0, 3).Select(k =>
                        $$"""{"id": "{{Uid}}-{{seq}}-{{k}}", "name": "{{EventName}}", "value": "{{k}}", "time": "2024-01-01T00:00:00Z", "user": "{{Uid}}"}""");
                    if (!await SendAsync(http, HttpMethod.Post, "v1/events", "{\"events\": [" + string.Join(",", events) + "]}"))
                        return;
                    AckedEvents += 3;
                    InFlightEvents = 0;
                    Acks++;
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The server went away mid-request: what was in flight may or may not have been kept.
        }
    }

    /// <summary>Null when the stored document and event count fit what was acknowledged; settles what was in flight.</summary>
    public async Task<string?> CheckAsync(Uri server, IReadOnlyDictionary<string, long> eventCounts)
    {
        using var http = Client(server, "Bearer " + token);
        using var response = await http.GetAsync(Path);
        long stored = 0;
        if (response.IsSuccessStatusCode)
        {
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            stored = long.Parse(json.RootElement.GetProperty("fields").GetProperty("seq").GetProperty("integerValue").GetString()!, CultureInfo.InvariantCulture);
        }
        long events = eventCounts.GetValueOrDefault(EventName);
        string? problem = stored == AckedSeq || stored == InFlightSeq ? null : $"{Uid}: document at {stored}, acknowledged {AckedSeq}, in flight {InFlightSeq}";
        if (events < AckedEvents || events > AckedEvents + InFlightEvents)
            problem = (problem is null ? "" : problem + "; ") + $"{Uid}: {events} events stored, {AckedEvents} acknowledged, {InFlightEvents} in flight";
        AckedSeq = stored;
        AckedEvents = (int)events;
        InFlightSeq = null;
        InFlightEvents = 0;
        return problem;
    }

    public static HttpClient Client(Uri server, string authorization)
    {
        var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(15) };
        http.DefaultRequestHeaders.Authorization = AuthenticationHeaderValue.Parse(authorization);
        return http;
    }

    private async Task<bool> SendAsync(HttpClient http, HttpMethod method, string path, string body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        using var response = await http.SendAsync(request);
        if (response.IsSuccessStatusCode)
            return true;
        Refusal = $"{method} {path} answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}";
        return false;
    }
}
