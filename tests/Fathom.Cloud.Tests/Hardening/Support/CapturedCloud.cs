using System.Text.Json;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;

namespace Fathom.Cloud.Tests.Hardening.Support;

/// <summary>
/// A cloud server on 127.0.0.1 with a SQLite file in a temporary folder and every log line captured; the test
/// holds its admin key and signing keys so it can tell what the server must never reveal.
/// </summary>
public sealed class CapturedCloud : IAsyncDisposable
{
    private CapturedCloud(CloudServer server, TempDirectory directory, SigningKeyRing keys, string adminKey, LogCapture log)
    {
        Server = server;
        Directory = directory;
        SigningKeys = keys;
        AdminKeyText = adminKey;
        Log = log;
    }

    public CloudServer Server { get; }
    public TempDirectory Directory { get; }
    public SigningKeyRing SigningKeys { get; }
    public string AdminKeyText { get; }
    public LogCapture Log { get; }
    public Uri BaseAddress => Server.BaseAddress;
    public string DatabasePath => Directory.File("documents.db");
    public string AdminAuthorization => "Admin " + AdminKeyText;

    public static async Task<CapturedCloud> StartAsync()
    {
        var directory = new TempDirectory();
        var keys = SigningKeyRing.Generate();
        string adminKey = AdminKey.Generate();
        var log = new LogCapture();
        var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            Store = new SqliteDocumentStore(directory.File("documents.db")),
            SigningKeys = keys,
            AdminKey = new AdminKey(adminKey),
            UserRateLimit = RateLimitSettings.Unlimited,
            SignInRateLimit = RateLimitSettings.Unlimited,
            ConfigureLogging = log.Configure,
        });
        return new CapturedCloud(server, directory, keys, adminKey, log);
    }

    public async Task<(string Uid, string Token)> SignInAsync()
    {
        var reply = await RawHttp.SendAsync(BaseAddress, "POST", "/v1/auth/anonymous", null);
        if (reply.Status != 200)
            throw new InvalidOperationException($"Sign-in answered {reply.Status}: {reply.Text}");
        using var json = JsonDocument.Parse(reply.Body);
        return (json.RootElement.GetProperty("uid").GetString()!, json.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>The signing secrets as the key file spells them, to search logs for.</summary>
    public IEnumerable<string> SecretTexts() =>
        SigningKeys.KeyIds.Select(id => SigningKeys.TryGetKey(id, out byte[] key) ? Convert.ToBase64String(key) : "")
            .Append(AdminKeyText);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Dispose();
    }
}
