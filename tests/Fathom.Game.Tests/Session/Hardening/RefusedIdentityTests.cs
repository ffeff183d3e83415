using System.Text.Json.Nodes;
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Session.Hardening;

/// <summary>
/// A saved sign-in the server can only refuse (its id changed, or a directory where the file belongs) is set
/// aside once and a new sign-in starts the game, instead of asking again for ever.
/// </summary>
[Collection("Scene")]
public sealed class RefusedIdentityTests
{
    [Theory]
    [InlineData("changed uid")]
    [InlineData("directory")]
    public async Task The_refused_sign_in_is_set_aside_once_and_a_new_one_plays(string kind)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        string file = Path.Combine(cloud.ClientDirectory, CloudEndpoint.DefaultCredentialsFileName);
        string first;
        using (var scene = new DataScene(cloud.Configure, clock: clock))
        {
            await scene.Launch();
            first = scene.Db.UserId!;
        }
        if (kind == "changed uid")
        {
            var saved = JsonNode.Parse(File.ReadAllText(file))!;
            saved["Uid"] = "Zz" + first[2..];
            File.WriteAllText(file, saved.ToJsonString());
        }
        else
        {
            File.Delete(file);
            Directory.CreateDirectory(Path.Combine(file, "inside"));
        }

        using var again = new DataScene(cloud.Configure, clock: clock);
        await again.Launch();

        Assert.True(again.Db.IsReady, again.Db.StartupFailure);
        Assert.NotEqual(first, again.Db.UserId);
        Assert.Equal(1, again.Count("User signed in successfully: "));
        Assert.Single(Directory.GetFileSystemEntries(cloud.ClientDirectory, CloudEndpoint.DefaultCredentialsFileName + ".unreadable-*"));
        Assert.True(File.Exists(file));
        Assert.DoesNotContain(again.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
