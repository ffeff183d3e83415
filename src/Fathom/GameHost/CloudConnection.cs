using Fathom.Cloud;
using Fathom.Game.Data;
using Fathom.Game.Session;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// Where the game's progress lives: the embedded server (default), started off the main thread and stopped with
/// the game, or a remote one named by --cloud, which keeps a credentials file of its own.
/// </summary>
public static class CloudConnection
{
    public static Func<TimeProvider, Task<GameCloud>> For(Uri? remote, string dataDirectory, string seedDirectory)
    {
        if (remote != null)
            return _ => Task.FromResult(new GameCloud(remote) { CredentialsFileName = CloudEndpoint.CredentialsFileFor(remote) });
        return clock => Task.Run(async () =>
        {
            var server = await EmbeddedCloud.StartAsync(dataDirectory, seedDirectory,
                new EmbeddedCloudOptions { TimeProvider = clock }).ConfigureAwait(false);
            return new GameCloud(server.BaseAddress) { Owner = server };
        });
    }
}
