using Fathom.Cloud;
using Fathom.Game.Data;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// Where the game's progress lives: the embedded server (default), started off the main thread, or a remote
/// one named by --cloud. Configures the game's database client either way.
/// </summary>
public sealed class CloudConnection : IAsyncDisposable
{
    private readonly EmbeddedCloud? _embedded;

    private CloudConnection(Uri address, EmbeddedCloud? embedded)
    {
        Address = address;
        _embedded = embedded;
    }

    public Uri Address { get; }
    public bool IsEmbedded => _embedded != null;

    /// <summary>Starts the embedded server in the background; the caller awaits it when it needs the address.</summary>
    public static Task<CloudConnection> StartAsync(Uri? remote, string dataDirectory, string seedDirectory, TimeProvider clock)
    {
        if (remote != null) return Task.FromResult(new CloudConnection(remote, null));
        return Task.Run(async () =>
        {
            var server = await EmbeddedCloud.StartAsync(dataDirectory, seedDirectory,
                new EmbeddedCloudOptions { TimeProvider = clock, ConfigureLogging = GameLog.ServerLogging }).ConfigureAwait(false);
            return new CloudConnection(server.BaseAddress, server);
        });
    }

    public void ConfigureDatabase(string dataDirectory)
    {
        if (IsEmbedded)
        {
            Database.Configure(Address, dataDirectory);
            // The game runs this server, so it may act as its operator (the debug settings template).
            CloudEndpoint.UseAdminKey(File.ReadAllText(_embedded!.AdminKeyPath));
        }
        // A player belongs to one server's keys: a remote server gets its own credentials file.
        else Database.Configure(Address, dataDirectory, CloudEndpoint.CredentialsFileFor(Address));
    }

    public async ValueTask DisposeAsync()
    {
        CloudEndpoint.Reset();
        if (_embedded != null) await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
