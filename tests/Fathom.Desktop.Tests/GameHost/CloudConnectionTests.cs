/*
 * Starts the embedded cloud once to create its store, deletes the database files but keeps the
 * identity marker, then connects again. The second start must report the loss through Problem,
 * with no address or owner to use, and must leave the marker's text unchanged.
 */
using Fathom.Cloud;
using Fathom.Cloud.Stores;
using Fathom.Desktop.GameHost;
using Fathom.Game.Data;
using Fathom.Game.Session;

namespace Fathom.Desktop.Tests.GameHost;

/// <summary>The embedded server that refuses to start on lost data becomes the game's start-up problem, not a crash or a new player.</summary>
[Collection("Scene")]
public sealed class CloudConnectionTests
{
    [Fact]
    public async Task A_store_that_lost_its_data_is_reported_to_the_game_and_left_as_it_was()
    {
        var data = Path.Combine(Path.GetTempPath(), "fathom-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            await using (await EmbeddedCloud.StartAsync(data, null)) { }
            var folder = Path.Combine(data, EmbeddedCloud.FolderName);
            // The trailing wildcard also removes files whose names continue after documents.db,
            // while the marker stays behind as evidence that data once existed.
            foreach (var file in Directory.GetFiles(folder, "documents.db*")) File.Delete(file);
            var marker = File.ReadAllText(Path.Combine(folder, StoreIdentity.MarkerFileName));

            var cloud = await CloudConnection.For(null, data, Path.Combine(data, "no-seeds"))(TimeProvider.System);

            Assert.Contains("lost the data it held", cloud.Problem);
            Assert.Null(cloud.Address);
            Assert.Null(cloud.Owner);
            Assert.Equal(marker, File.ReadAllText(Path.Combine(folder, StoreIdentity.MarkerFileName)));
        }
        finally
        {
            // The endpoint is static state, so it is reset even when an assertion fails.
            CloudEndpoint.Reset();
            Directory.Delete(data, recursive: true);
        }
    }
}
