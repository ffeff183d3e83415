using Fathom.Cloud;
using Fathom.Cloud.Stores;
using Fathom.Game.Data;
using Fathom.Game.Session;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// Where the game's progress lives: the embedded server (default), started off the main thread and stopped with
/// the game, or a remote one named by --cloud, which keeps a credentials file of its own.
/// </summary>
public static class CloudConnection
{
    /// <param name="debug">The embedded server logs everything into the game's log, not only warnings and errors.</param>
    public static Func<TimeProvider, Task<GameCloud>> For(Uri? remote, string dataDirectory, string seedDirectory, bool debug = false)
    {
        if (remote != null)
            return _ => Task.FromResult(new GameCloud(remote) { CredentialsFileName = CloudEndpoint.CredentialsFileFor(remote) });
        return clock => Task.Run(async () =>
        {
            EmbeddedCloud server;
            try
            {
                server = await EmbeddedCloud.StartAsync(dataDirectory, seedDirectory,
                    new EmbeddedCloudOptions { TimeProvider = clock, ConfigureLogging = GameLog.ServerLogging(debug) }).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StoreIdentityException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // Starting over here would hand the player an empty record: the game shows why instead.
                return new GameCloud(null) { Problem = e.Message };
            }
            // The game runs this server, so it may act as its operator (the debug settings template).
            var adminKey = Fathom.Cloud.Auth.AdminKey.ReadKeyText(server.AdminKeyPath);
            return new GameCloud(server.BaseAddress) { Owner = server, AdminKey = adminKey };
        });
    }
}
