using System.Text.Json.Nodes;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class RefusedCredentialsTests
{
    [Fact]
    public async Task A_stored_token_the_server_refuses_is_kept_aside_and_the_game_starts_as_a_new_player()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");
        var first = Database.Instance!.UserId;

        // A token whose signature no longer matches, with the file otherwise intact.
        var path = Path.Combine(rig.DataDirectory, "cloud-user.json");
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var token = json["Token"]!.GetValue<string>();
        json["Token"] = token[..^4] + (token.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA");
        File.WriteAllText(path, json.ToJsonString());

        await rig.LaunchAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu with a refused token");
        Assert.NotEqual(first, Database.Instance!.UserId);
        Assert.Null(rig.Session.Application.Problem);
        Assert.True(File.Exists(path + ".refused"));
        Assert.Contains(rig.Log.Lines, l => l.Contains("stored sign-in was refused"));
    }
}
