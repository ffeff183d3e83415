/*
 * Starts a CloudServer with the operator console's endpoints mapped into it and gives a test the
 * server, its SQLite store, its temp directory and the admin key as text. StartAsync is the way
 * in, since the constructor is private. PutPlayerAsync and PlayerAsync then go straight to the
 * store instead of over HTTP, so a test can arrange or inspect a player without signing in.
 */
using Fathom.Cloud.Auth;
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Fathom.Server.Operator;
using Microsoft.Extensions.Time.Testing;

namespace Fathom.Cloud.Tests.Operator;

/// <summary>A server with the operator console, the repository's seeded GameConfig and a fake clock.</summary>
public sealed class ConsoleHarness : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    private ConsoleHarness(CloudServer server, TempDirectory directory, SqliteDocumentStore store, string adminKey)
    {
        Server = server;
        Directory = directory;
        Store = store;
        AdminKeyText = adminKey;
    }

    public CloudServer Server { get; }
    public TempDirectory Directory { get; }
    public SqliteDocumentStore Store { get; }
    public string AdminKeyText { get; }
    public Uri BaseAddress => Server.BaseAddress;

    public static async Task<ConsoleHarness> StartAsync(IReadOnlyList<System.Net.IPAddress>? knownProxies = null, RateLimitSettings? signInLimit = null)
    {
        var directory = new TempDirectory();
        // The server gets an AdminKey built from this text, and the harness keeps the text itself
        // so that a test can present it as a credential.
        string adminKey = AdminKey.Generate();
        var store = new SqliteDocumentStore(directory.File("documents.db"));
        // Neither rate limit gets in a test's way unless it passes signInLimit, and a null
        // knownProxies becomes an empty list.
        var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            Store = store,
            SigningKeys = SigningKeyRing.Generate(),
            AdminKey = new AdminKey(adminKey),
            TimeProvider = new FakeTimeProvider(Start),
            UserRateLimit = RateLimitSettings.Unlimited,
            SignInRateLimit = signInLimit ?? RateLimitSettings.Unlimited,
            SeedDirectory = RepoPaths.CloudAssets,
            KnownProxies = knownProxies ?? [],
            MapExtraEndpoints = OperatorConsole.Map,
        });
        return new ConsoleHarness(server, directory, store, adminKey);
    }

    /// <summary>Stores a player's progress as the game saves it.</summary>
    public Task PutPlayerAsync(string uid, long currency, bool cheater) =>
        Store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, uid), StoredFields.Write(new Dictionary<string, object?>
        {
            ["Application"] = new Dictionary<string, object?> { ["CurrentVersion"] = 1L, ["LastTimestamp"] = CloudTimestamp.FromDateTimeOffset(Start.AddHours(-2)) },
            ["Security"] = new Dictionary<string, object?> { ["Cheater"] = cheater },
            ["Stats"] = new Dictionary<string, object?> { ["TotalCurrency"] = currency, ["ReachLevel"] = 12L, ["SpaceLevel"] = 4L },
        }));

    /// <summary>
    /// Reads back through StoredFields what PutPlayerAsync wrote through it. The player's document
    /// must already exist, as a missing one is not handled here.
    /// </summary>
    public async Task<PlayerRecord> PlayerAsync(string uid) =>
        new(StoredFields.Read((await Store.GetAsync(new DocumentKey(DocumentKey.UserDataCollection, uid)))!));

    public async ValueTask DisposeAsync()
    {
        // The server works on documents.db inside the directory, so it has to stop before the
        // files are deleted.
        await Server.DisposeAsync();
        Directory.Dispose();
    }
}
