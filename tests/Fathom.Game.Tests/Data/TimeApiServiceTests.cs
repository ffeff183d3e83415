/*
 * Tests how the game fetches network time, with a scripted server answering both the connection
 * probe and the time request. Each script branches on the path, and n counts earlier requests to
 * that same path. Waiting runs on the scene's virtual clock, which also stamps the server's
 * records, so gaps between requests are measured in game time.
 */
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;
using Reply = Fathom.Game.Tests.Data.Support.ScriptedHttpServer.Reply;

namespace Fathom.Game.Tests.Data;

/// <summary>
/// Scenes replace process-wide state such as the engine clock and build settings; sharing a
/// collection keeps these classes from running in parallel.
/// </summary>
[Collection("Scene")]
public class TimeApiServiceTests
{
    private const string NewYear = "Mon, 01 Jan 2024 00:00:00 GMT";

    private static DataScene SceneWith(ScriptedHttpServer server) => new(() => BuildSettings.Current = new BuildSettings
    {
        ProbeUrl = server.At("probe").ToString(),
        TimeUrl = server.At("time").ToString(),
    });

    [Fact]
    public async Task Failed_answers_are_asked_again_every_second_until_a_date_arrives()
    {
        // Requests 0 to 2 fail but still carry a Date an hour early; the expected result shows
        // that a failed answer's date is not used.
        using var server = new ScriptedHttpServer((path, n) => path == "probe" ? new Reply(200)
            : n < 3 ? new Reply(500, Date: "Sun, 31 Dec 2023 23:00:00 GMT") : new Reply(200, Date: NewYear));
        using var scene = SceneWith(server);

        var time = await scene.Run(() => scene.TimeApi.GetCurrentTime());

        Assert.Equal(new Timestamp(1_704_067_200, 0), time);
        Assert.Equal(3, scene.Count("Failed to fetch online current time: HTTP/1.1 500 Internal Server Error. Retrying..."));
        var asked = server.TimesOf("time");
        Assert.Equal(4, asked.Count);
        // One second of waiting plus the frame in which each failed answer is taken.
        Assert.All(asked.Zip(asked.Skip(1), (a, b) => (b - a).TotalSeconds), gap => Assert.InRange(gap, 1.0, 1.25));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("yesterday at noon")]
    public async Task A_success_without_a_usable_date_fails_instead_of_retrying(string? date)
    {
        using var server = new ScriptedHttpServer((path, _) => path == "probe" ? new Reply(200) : new Reply(200, Date: date));
        using var scene = SceneWith(server);

        await Assert.ThrowsAsync<NetworkTimeException>(() => scene.Run(() => scene.TimeApi.GetCurrentTime()));
        // One request and no retry line separate this case from a failed status, which is asked
        // again.
        Assert.Equal(1, server.Count("time"));
        Assert.Equal(0, scene.Count("Retrying"));
    }

    [Fact]
    public async Task Nothing_is_asked_until_the_monitor_reports_a_connection()
    {
        using var server = new ScriptedHttpServer((path, n) => path == "probe" ? new Reply(n < 2 ? 404 : 200) : new Reply(200, Date: NewYear));
        using var scene = SceneWith(server);

        var call = scene.Begin(() => scene.TimeApi.GetCurrentTime());
        // Probes 0 and 1 get 404 and the third gets 200, so this stops between the second failure
        // and the first success.
        scene.StepUntil(() => server.Count("probe") == 2 && !ConnectionService.IsConnected, "two failed probes");
        Assert.Equal(0, server.Count("time"));
        Assert.Equal(new Timestamp(1_704_067_200, 0), await scene.Finish(call));
        // Index 2 is the first successful probe; the time request must come later.
        Assert.True(server.TimesOf("time")[0] > server.TimesOf("probe")[2]);
    }
}
