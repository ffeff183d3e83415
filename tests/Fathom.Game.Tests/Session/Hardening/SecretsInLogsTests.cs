using System.Text.Json;
using System.Text.Json.Nodes;
using Fathom.Cloud;
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Session.Hardening;

/// <summary>
/// The game's own log and the embedded server's log, searched after a real sign-in, load and save, and after a
/// launch with a token the server refuses: neither ever holds the token, the admin key or a signing key.
/// </summary>
[Collection("Scene")]
public sealed class SecretsInLogsTests
{
    [Fact]
    public async Task Neither_log_holds_the_token_or_the_servers_keys_after_a_save_or_a_refused_token()
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        using var dir = new TempDir();
        var serverLog = new ServerLog();
        await using var cloud = await EmbeddedCloud.StartAsync(dir.Sub("server"), TestPaths.CloudSeeds,
            new EmbeddedCloudOptions { TimeProvider = clock, ConfigureLogging = serverLog.Configure });
        string credentials = Path.Combine(dir.Sub("client"), CloudEndpoint.DefaultCredentialsFileName);
        void Configure() => Database.Configure(cloud.BaseAddress, dir.Sub("client"));
        var gameLines = new List<string>();
        string token;

        using (var scene = new DataScene(Configure, clock: clock))
        {
            await scene.Launch();
            Assert.True(scene.Db.IsReady, scene.Db.StartupFailure);
            var copy = Database.UserData!.Copy();
            copy.Stats!.AddCurrency(250);
            await scene.Run(() => scene.Db.Save(copy));
            Assert.Equal(1, scene.Count("Server User Data Updated"));
            token = TokenIn(credentials);
            gameLines.AddRange(scene.Log.Lines);
        }

        // The same user with a token whose signature was changed: it is refused, said so, and a new player signs in.
        var file = JsonNode.Parse(File.ReadAllText(credentials))!.AsObject();
        string forged = token[..^3] + (token[^3] == 'A' ? "B" : "A") + token[^2..];
        file["Token"] = forged;
        File.WriteAllText(credentials, file.ToJsonString());
        using (var refused = new DataScene(Configure, clock: clock))
        {
            await refused.Launch();
            Assert.True(refused.Db.IsReady);
            Assert.Contains(refused.Log.Lines, l => l.Contains("stored sign-in was refused") && l.Contains("401"));
            gameLines.AddRange(refused.Log.Lines);
        }

        string admin = File.ReadAllText(cloud.AdminKeyPath).Trim();
        var signing = JsonNode.Parse(File.ReadAllText(cloud.SigningKeysPath))!["keys"]!.AsArray().Select(k => k!["secret"]!.GetValue<string>());
        var secrets = signing.Append(admin).Append(token).Append(forged).Append(token.Split('.')[2]).ToList();
        Assert.Contains(gameLines, l => l.StartsWith("User signed in successfully: ", StringComparison.Ordinal));
        Assert.Contains(serverLog.Lines, l => l.Contains("Signed in new anonymous user", StringComparison.Ordinal));
        foreach (string secret in secrets)
        {
            Assert.DoesNotContain(gameLines, l => l.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(serverLog.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    private static string TokenIn(string credentialsFile)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(credentialsFile));
        return json.RootElement.GetProperty("Token").GetString()!;
    }
}
