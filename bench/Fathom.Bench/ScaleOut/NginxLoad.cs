/*
 * Measures saves per second over HTTP against one address, in two phases. RunAsync first signs in
 * an anonymous user for each worker and stores a document for each, then gives
 * CloudSaveBenchmark.MeasureAsync a loop that reads and rewrites the worker's own document. The
 * document requests of both phases go through SendAsync, which throws on any non-success answer,
 * so a refused request is not counted as a save.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Fathom.Bench.Cloud;

namespace Fathom.Bench.ScaleOut;

/// <summary>The save pattern (GET then PUT of the user's own 1 KiB document) through nginx, one signed-in user per worker.</summary>
internal static class NginxLoad
{
    public static async Task<double> RunAsync(Uri url, BenchSettings settings)
    {
        // One connection per worker, so that requests do not queue in the client and lower the
        // rate.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Users }) { BaseAddress = url };
        byte[][] bodies = Enumerable.Range(0, 16).Select(UserDocument.Body).ToArray();
        var users = new (Uri Address, AuthenticationHeaderValue Authorization)[settings.Users];
        for (int u = 0; u < users.Length; u++)
        {
            using var signIn = await http.PostAsync("v1/auth/anonymous", null);
            signIn.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await signIn.Content.ReadAsStreamAsync());
            users[u] = (new Uri(url, $"v1/documents/UserData/{answer.RootElement.GetProperty("uid").GetString()}"),
                new AuthenticationHeaderValue("Bearer", answer.RootElement.GetProperty("token").GetString()));
            // Each user needs a stored document before the loop starts, because its first request
            // is a GET.
            await SendAsync(http, HttpMethod.Put, users[u].Address, users[u].Authorization, bodies[0]);
        }

        return await CloudSaveBenchmark.MeasureAsync(settings, async (user, stop) =>
        {
            long saves = 0;
            var (address, authorization) = users[user];
            // The stop is checked only between saves: a GET and PUT already begun are finished and
            // counted.
            while (!stop.IsCancellationRequested)
            {
                await SendAsync(http, HttpMethod.Get, address, authorization, null);
                // Bodies rotate by save number: saves 0 to 15 take bodies 0 to 15, and save 16
                // takes body 0 again.
                await SendAsync(http, HttpMethod.Put, address, authorization, bodies[saves % bodies.Length]);
                saves++;
            }
            return saves;
        });
    }

    private static async Task SendAsync(HttpClient http, HttpMethod method, Uri address, AuthenticationHeaderValue authorization, byte[]? body)
    {
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Authorization = authorization;
        if (body is not null)
            request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        using var response = await http.SendAsync(request);
        await response.Content.LoadIntoBufferAsync();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{method} answered {(int)response.StatusCode}.");
    }
}
