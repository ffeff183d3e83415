using Fathom.Cloud;
using Fathom.Cloud.Stores;
using Fathom.Game.Data;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// Where the game's progress lives: the embedded server (default), started off the main thread, or a remote
/// one named by --cloud. Configures the game's database client either way.
/// </summary>
public sealed class CloudConnection : IAsyncDisposable
{
    private readonly EmbeddedCloud? _embedded;

    private CloudConnection(Uri? address, EmbeddedCloud? embedded, string? problem = null)
    {
        Address = address;
        _embedded = embedded;
        Problem = problem;
    }

    public Uri? Address { get; }
    public bool IsEmbedded => _embedded != null;

    /// <summary>Why the embedded server refused to start (its data or keys are gone), or null.</summary>
    public string? Problem { get; }

    /// <summary>Starts the embedded server in the background; the caller awaits it when it needs the address.</summary>
    public static Task<CloudConnection> StartAsync(Uri? remote, string dataDirectory, string seedDirectory, TimeProvider clock)
    {
        if (remote != null) return Task.FromResult(new CloudConnection(remote, null));
        return Task.Run(async () =>
        {
            try
            {
                var server = await EmbeddedCloud.StartAsync(dataDirectory, seedDirectory,
                    new EmbeddedCloudOptions { TimeProvider = clock }).ConfigureAwait(false);
                return new CloudConnection(server.BaseAddress, server);
            }
            catch (Exception e) when (e is StoreIdentityException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // Starting over here would hand the player an empty record: the game shows why instead.
                return new CloudConnection(null, null, e.Message);
            }
        });
    }

    public void ConfigureDatabase(string dataDirectory)
    {
        if (Problem != null || Address == null) CloudEndpoint.Unavailable(Problem ?? "the cloud server did not start");
        else if (IsEmbedded) Database.Configure(Address, dataDirectory);
        // A player belongs to one server's keys: a remote server gets its own credentials file.
        else Database.Configure(Address, dataDirectory, CloudEndpoint.CredentialsFileFor(Address));
    }

    public async ValueTask DisposeAsync()
    {
        CloudEndpoint.Reset();
        if (_embedded != null) await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
