/*
 * Tests EmbeddedCloud, a server started inside the calling process on a data folder and a folder
 * of seed files, by looking at the files it leaves and by talking to it through CloudClient. The
 * tests cover a first start, a restart on the same data and a seed file that cannot be parsed.
 * Each test makes its own temp directory and declares it first: using declarations are disposed in
 * reverse order, so the client and server are gone before their files are deleted.
 */
using System.Net.Http.Headers;
using Fathom.Cloud.Client;
using Fathom.Cloud.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

public sealed class EmbeddedCloudTests
{
    [Fact]
    public async Task StartsOnLoopbackWithOwnerOnlyKeysSeedsGameConfigAndDatesByTheGivenClock()
    {
        using var data = new TempDirectory();
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 6, 1, 8, 30, 0, TimeSpan.Zero));

        // The game starts it from the thread pool, away from its frame loop.
        await using var cloud = await Task.Run(() => EmbeddedCloud.StartAsync(data.Path, RepoPaths.CloudAssets, new EmbeddedCloudOptions { TimeProvider = clock }));

        Assert.Equal("127.0.0.1", cloud.BaseAddress.Host);
        // Port 0 only asks the system for a free port, so BaseAddress must carry the one that was
        // really bound.
        Assert.NotEqual(0, cloud.BaseAddress.Port);
        Assert.Equal(FileModes.OwnerOnlyDirectory, FileModes.Of(cloud.Folder, FileModes.OwnerOnlyDirectory));
        Assert.Equal(FileModes.OwnerReadWrite, FileModes.Of(cloud.AdminKeyPath));
        Assert.Equal(FileModes.OwnerReadWrite, FileModes.Of(cloud.SigningKeysPath));
        Assert.True(File.Exists(cloud.DatabasePath));

        using var client = new CloudClient(new CloudClientOptions { BaseAddress = cloud.BaseAddress, DataDirectory = data.Path });
        // An exact match with the fake clock's moment shows that the Date header comes from the
        // given TimeProvider and not from the system clock.
        Assert.Equal(clock.GetUtcNow(), await client.GetDateHeaderAsync(new Uri("health", UriKind.Relative)));
        // Reading GameConfig needs a valid token, so the client signs in before it asks for the
        // settings.
        await client.Auth.SignInAnonymouslyAsync();
        var settings = (await client.Database.Document("GameConfig", "Game Settings").GetSnapshotAsync()).ToDictionary()!;
        // The keys are sorted because a dictionary promises no order. The list is exact, so adding
        // or removing a top-level group in GameSettings.json means changing it here too.
        Assert.Equal(["Advertising", "Application", "Events", "ExtraSpace", "FreeGift", "Multipliers", "Security"], settings.Keys.Order(StringComparer.Ordinal));
        var defaults = (await client.Database.Document("GameConfig", "Default Stats").GetSnapshotAsync()).ToDictionary()!;
        // These numbers come from DefaultStats.json and must follow it. Integers are read back as
        // long, hence the L suffix.
        Assert.Equal(45L, defaults["ReachLevel"]);
        Assert.Equal(7L, defaults["SpaceLevel"]);
    }

    [Fact]
    public async Task RestartOnTheSameDataKeepsUsersKeysAndChangedConfig()
    {
        using var data = new TempDirectory();
        string uid;
        string adminKey;
        // The block disposes the first server before the second one starts on the same folder.
        await using (var first = await EmbeddedCloud.StartAsync(data.Path, RepoPaths.CloudAssets))
        {
            adminKey = File.ReadAllText(first.AdminKeyPath).Trim();
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            // Changes the config through plain HTTP with the admin key, because signed-in players
            // may read GameConfig but not write it.
            using var request = new HttpRequestMessage(HttpMethod.Put, CloudHarness.DocumentPath("GameConfig", "Default Stats"))
            {
                Content = new StringContent("""{"fields": {"ReachLevel": {"integerValue": "25"}}}"""),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Admin", adminKey);
            Assert.True((await http.SendAsync(request)).IsSuccessStatusCode);

            using var client = new CloudClient(new CloudClientOptions { BaseAddress = first.BaseAddress, DataDirectory = data.Path });
            uid = (await client.Auth.SignInAnonymouslyAsync()).UserId;
            // The value goes in as an int and is compared below as 700L, since stored integers
            // come back as long.
            await client.Database.Document("UserData", uid).SetAsync(new Dictionary<string, object?> { ["TotalCurrency"] = 700 });
        }

        await using var second = await EmbeddedCloud.StartAsync(data.Path, RepoPaths.CloudAssets);
        Assert.Equal(adminKey, File.ReadAllText(second.AdminKeyPath).Trim());
        using var again = new CloudClient(new CloudClientOptions { BaseAddress = second.BaseAddress, DataDirectory = data.Path });
        // Nobody signs in on this client: the user is restored from the shared data directory. The
        // read that follows then works only if the restarted server still accepts that user.
        Assert.Equal(uid, again.Auth.CurrentUser?.UserId);
        Assert.Equal(700L, (await again.Database.Document("UserData", uid).GetSnapshotAsync()).ToDictionary()!["TotalCurrency"]);
        var defaults = (await again.Database.Document("GameConfig", "Default Stats").GetSnapshotAsync()).ToDictionary()!;
        Assert.Equal(25L, defaults["ReachLevel"]);
        // The admin's PUT replaced the whole document and left only ReachLevel in it. If the
        // restart had seeded again or filled in missing fields, SpaceLevel would be back.
        Assert.False(defaults.ContainsKey("SpaceLevel"));
    }

    [Fact]
    public async Task ASeedFileThatCannotBeReadStopsTheStartWithItsName()
    {
        using var data = new TempDirectory();
        using var seeds = new TempDirectory();
        // The closing brace of the outer object is missing, so the file cannot be parsed as JSON.
        File.WriteAllText(seeds.File("GameSettings.json"), """{"Application": {"MinimalVersion": 1}""");

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => EmbeddedCloud.StartAsync(data.Path, seeds.Path));
        Assert.Contains("GameSettings.json", error.Message);
    }
}
