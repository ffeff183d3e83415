using System.Net.Http.Headers;
using System.Text.Json;
using Fathom.Cloud;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;

namespace Fathom.Bench.Cloud;

/// <summary>
/// The game's save pattern over HTTP: each signed-in user GETs their own document, then PUTs it with If-Match
/// naming the version read, on a loopback server; the client runs in a process of its own.
/// </summary>
internal static class HttpLoad
{
    public static async Task<LoadResult> RunAsync(IDocumentStore store, BenchSettings settings)
    {
        await using var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            Store = store,
            SigningKeys = SigningKeyRing.Generate(),
            AdminKey = new AdminKey(AdminKey.Generate()),
            Urls = ["http://127.0.0.1:0"],
            UserRateLimit = RateLimitSettings.Unlimited,
            SignInRateLimit = RateLimitSettings.Unlimited,
            OwnsStore = false,
        });
        return await RunAsync(server.BaseAddress, settings);
    }

    /// <summary>The same pattern against any server or proxy at <paramref name="baseAddress"/>, from a load client process of its own.</summary>
    public static Task<LoadResult> RunAsync(Uri baseAddress, BenchSettings settings) => LoadClientProcess.RunAsync(baseAddress, settings);

    /// <summary>The load itself, from this process.</summary>
    public static async Task<LoadResult> RunInProcessAsync(Uri baseAddress, BenchSettings settings)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Users }) { BaseAddress = baseAddress };
        byte[][] bodies = Enumerable.Range(0, 16).Select(UserDocument.Body).ToArray();

        var users = new (Uri Address, AuthenticationHeaderValue Authorization)[settings.Users];
        for (int u = 0; u < users.Length; u++)
        {
            using var signIn = await http.PostAsync("v1/auth/anonymous", null);
            signIn.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await signIn.Content.ReadAsStreamAsync());
            string uid = answer.RootElement.GetProperty("uid").GetString()!;
            users[u] = (new Uri(baseAddress, $"v1/documents/UserData/{uid}"),
                new AuthenticationHeaderValue("Bearer", answer.RootElement.GetProperty("token").GetString()));
            await SendAsync(http, HttpMethod.Put, users[u].Address, users[u].Authorization, bodies[0]);
        }

        return await LoadMeasure.RunAsync(settings, async (user, n) =>
        {
            var (address, authorization) = users[user];
            string? read = await SendAsync(http, HttpMethod.Get, address, authorization, null);
            await SendAsync(http, HttpMethod.Put, address, authorization, bodies[n % bodies.Length], read);
        });
    }

    /// <summary>Sends one request and answers the document's ETag.</summary>
    private static async Task<string?> SendAsync(HttpClient http, HttpMethod method, Uri address, AuthenticationHeaderValue authorization, byte[]? body, string? ifMatch = null)
    {
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Authorization = authorization;
        if (ifMatch is not null)
            request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        if (body is not null)
            request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        using var response = await http.SendAsync(request);
        await response.Content.LoadIntoBufferAsync();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{method} answered {(int)response.StatusCode}.");
        return response.Headers.ETag?.ToString();
    }
}
