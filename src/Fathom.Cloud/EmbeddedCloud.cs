using Fathom.Cloud.Auth;
using Fathom.Cloud.Client.IO;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud;

public sealed class EmbeddedCloudOptions
{
    /// <summary>The clock behind the server's Date headers; the game's virtual clock when it runs on one.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>The connection caps; by default from the process's file limit.</summary>
    public ConnectionLimits? Connections { get; init; }
}

/// <summary>
/// The cloud server inside the game's process: loopback only, a random port, a SQLite file and keys of its
/// own under <c>{dataDirectory}/cloud/</c>. Startable from any thread.
/// </summary>
public sealed class EmbeddedCloud : IAsyncDisposable
{
    public const string FolderName = "cloud";
    private readonly CloudServer _server;

    private EmbeddedCloud(CloudServer server, string folder)
    {
        _server = server;
        Folder = folder;
    }

    /// <summary>e.g. http://127.0.0.1:41234/</summary>
    public Uri BaseAddress => _server.BaseAddress;

    /// <summary>The connectivity probe and network-time address.</summary>
    public Uri HealthAddress => new(BaseAddress, "health");

    /// <summary>Holds documents.db, admin.key, signing-keys.json and the store marker.</summary>
    public string Folder { get; }

    public string DatabasePath => Path.Combine(Folder, "documents.db");
    public string AdminKeyPath => Path.Combine(Folder, "admin.key");
    public string SigningKeysPath => Path.Combine(Folder, "signing-keys.json");

    /// <summary>
    /// Starts the server; on first start creates its keys (mode 0600) and seeds the GameConfig documents from
    /// <paramref name="seedDirectory"/> (the shipped assets/cloud) when they are absent.
    /// </summary>
    public static async Task<EmbeddedCloud> StartAsync(string dataDirectory, string? seedDirectory, EmbeddedCloudOptions? options = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        options ??= new EmbeddedCloudOptions();
        string folder = Path.Combine(Path.GetFullPath(dataDirectory), FolderName);
        PrivateFile.CreateOwnerOnlyDirectory(folder);
        string marker = Path.Combine(folder, StoreIdentity.MarkerFileName);
        var adminKey = AdminKey.LoadOrCreate(Path.Combine(folder, "admin.key"));
        // Once the folder has served a store, players hold tokens from these keys: new ones would make strangers of them.
        var signingKeys = SigningKeyRing.LoadOrCreate(Path.Combine(folder, "signing-keys.json"), everSigned: StoreIdentity.WasInUse(marker));
        var store = new SqliteDocumentStore(Path.Combine(folder, "documents.db"));
        try
        {
            var server = await CloudServer.StartAsync(new CloudServerOptions
            {
                Store = store,
                SigningKeys = signingKeys,
                AdminKey = adminKey,
                Urls = ["http://127.0.0.1:0"],
                TimeProvider = options.TimeProvider,
                // Every caller is on this machine, the game first: one cap for all, no cap per address.
                Connections = options.Connections ?? ConnectionLimits.ForThisProcess(perAddress: false),
                SeedDirectory = seedDirectory,
                StoreMarkerPath = marker,
                ConfigureLogging = options.ConfigureLogging,
            }, cancellationToken).ConfigureAwait(false);
            return new EmbeddedCloud(server, folder);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public Task StopAsync(CancellationToken cancellationToken = default) => _server.StopAsync(cancellationToken);

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
