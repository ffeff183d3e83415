/*
 * Starts a cloud server for a test and gives it an HTTP client and a clock that the test controls.
 * StartAsync builds the store, keys and options, starts the server and wraps them in a harness.
 * Requests by GetAsync and PutAsync go through SendAsync, which turns each response into a Reply.
 * Several harnesses can share one directory, and then the caller owns it. Disposing the harness
 * stops the server.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Microsoft.Extensions.Time.Testing;

namespace Fathom.Cloud.Tests.Support;

/// <summary>A real cloud server on 127.0.0.1 with a temporary SQLite file (or a given store) and a fake clock.</summary>
public sealed class CloudHarness : IAsyncDisposable
{
    /// <summary>
    /// The fake clock of every harness begins here, so times in tests do not depend on the day they
    /// run.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// True only when StartAsync made the directory itself; a directory passed in may still be in
    /// use by other harnesses.
    /// </summary>
    private readonly bool _ownsDirectory;

    private CloudHarness(CloudServer server, TempDirectory directory, bool ownsDirectory, FakeTimeProvider time, string adminKey, IDocumentStore store)
    {
        _ownsDirectory = ownsDirectory;
        Server = server;
        Directory = directory;
        Time = time;
        AdminKeyText = adminKey;
        Store = store;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public CloudServer Server { get; }
    public TempDirectory Directory { get; }
    public FakeTimeProvider Time { get; }
    public string AdminKeyText { get; }
    public IDocumentStore Store { get; }
    public HttpClient Http { get; }
    public Uri BaseAddress => Server.BaseAddress;
    public string AdminAuthorization => "Admin " + AdminKeyText;

    /// <summary>
    /// Every argument is optional: left out, it means a new key ring, a new directory with a SQLite
    /// file, and no user rate limit or event quota. Sign-ins are not limited in any case.
    /// </summary>
    public static async Task<CloudHarness> StartAsync(
        RateLimitSettings? userRateLimit = null,
        SigningKeyRing? signingKeys = null,
        Func<TempDirectory, IDocumentStore>? store = null,
        TempDirectory? directory = null,
        EventQuotaSettings? eventQuota = null)
    {
        // Must be read before the next line fills in a missing directory, or the harness would
        // never know that it owns it.
        bool ownsDirectory = directory is null;
        directory ??= new TempDirectory();
        var time = new FakeTimeProvider(Start);
        string adminKey = AdminKey.Generate();
        // The factory receives the directory because that may only just have been created here.
        var documents = store?.Invoke(directory) ?? new SqliteDocumentStore(directory.File("documents.db"));
        var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            Store = documents,
            SigningKeys = signingKeys ?? SigningKeyRing.Generate(),
            AdminKey = new AdminKey(adminKey),
            TimeProvider = time,
            UserRateLimit = userRateLimit ?? RateLimitSettings.Unlimited,
            SignInRateLimit = RateLimitSettings.Unlimited,
            EventQuota = eventQuota ?? EventQuotaSettings.Unlimited,
        });
        return new CloudHarness(server, directory, ownsDirectory, time, adminKey, documents);
    }

    /// <summary>
    /// Escapes each part separately, so a space or slash in an id stays within its segment:
    /// GameConfig and "Game Settings" give v1/documents/GameConfig/Game%20Settings.
    /// </summary>
    public static string DocumentPath(string collection, string id) =>
        $"v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}";

    /// <summary>
    /// Creates a new anonymous user. Unlike SendAsync it throws on a failure status, since a test
    /// cannot go on without the uid and token.
    /// </summary>
    public async Task<(string Uid, string Token)> SignInAsync()
    {
        using var response = await Http.PostAsync("v1/auth/anonymous", null);
        response.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("uid").GetString()!, json.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// A null argument leaves its header or the body out. Headers are added without validation so
    /// that tests can also send malformed values. An error status comes back in the Reply and does
    /// not throw.
    /// </summary>
    public async Task<Reply> SendAsync(HttpMethod method, string path, string? authorization, string? body = null, string? ifMatch = null, string? noneMatch = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        if (ifMatch is not null)
            request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        if (noneMatch is not null)
            request.Headers.TryAddWithoutValidation("If-None-Match", noneMatch);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        using var response = await Http.SendAsync(request);
        // The values are copied out before the response is disposed. RetryAfter is filled only
        // when the header gives a number of seconds; a header in date form leaves it null.
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Date, response.Headers.RetryAfter?.Delta, response.Headers.ETag?.ToString());
    }

    public Task<Reply> GetAsync(string collection, string id, string? authorization) =>
        SendAsync(HttpMethod.Get, DocumentPath(collection, id), authorization);

    public Task<Reply> PutAsync(string collection, string id, string? authorization, string body) =>
        SendAsync(HttpMethod.Put, DocumentPath(collection, id), authorization, body);

    /// <summary>
    /// The server must stop before the directory goes, because its database file lies there by
    /// default.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (_ownsDirectory)
            Directory.Dispose();
    }
}

/// <summary>
/// ETag is the header text with its quotes, ready to send back as ifMatch or noneMatch, and null
/// when the response had none.
/// </summary>
public sealed record Reply(int Status, string Body, DateTimeOffset? Date, TimeSpan? RetryAfter, string? ETag = null);
