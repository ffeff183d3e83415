/*
 * Drives the start-up sequence through a SessionRig while its cloud server is killed, restarted or
 * reported as broken, and reads the outcome from the log and the visible panels. The log shows how
 * often a step ran, and Application.Problem shows where start-up stopped. A kill before launch
 * must leave the loading screen waiting, while a kill after the connection must produce a problem
 * that a retry can clear.
 */
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class StartupFailureTests
{
    /// <summary>
    /// Strips the rich-text markup and compares only the line's end, so colour tags and a prefix
    /// don't matter, but text after the expected words does.
    /// </summary>
    private static int Count(SessionRig rig, string line) => rig.Log.Lines.Count(l => RichText.Strip(l).EndsWith(line, StringComparison.Ordinal));

    [Fact]
    public async Task Offline_at_launch_the_loading_screen_waits_then_goes_on_by_itself()
    {
        await using var rig = await SessionRig.StartAsync(launch: false);
        // The server must be down before launch, otherwise the connection could succeed and the
        // wait would go untested.
        await rig.Cloud.KillAsync();
        await rig.LaunchAsync();
        rig.Host.StepSeconds(20);
        Assert.Equal(1, Count(rig, "Single Code Entry - Initializing Application"));
        Assert.Equal(0, Count(rig, "Single Code Entry - Connection Established"));
        Assert.True(rig.Visible("Loading"));

        await rig.Cloud.RestartAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 60 * 90, what: "the menu once the cloud is back");
        Assert.Equal(1, Count(rig, "Single Code Entry - ApplovinService Initialized"));
    }

    [Fact]
    public async Task A_failed_database_step_offers_retry_which_resumes_there_and_runs_nothing_twice()
    {
        await using var rig = await SessionRig.StartAsync();
        // Waiting for the connection makes the kill land after that step, so the problem is
        // expected in the database step.
        rig.Host.StepUntil(() => Count(rig, "Single Code Entry - Connection Established") == 1, maxFrames: 600, what: "a connection");
        await rig.Cloud.KillAsync();
        rig.Host.StepUntil(() => rig.Session.Application.Problem != null, maxFrames: 60 * 120, what: "a start-up problem");
        Assert.Equal("database", rig.Session.Application.Problem!.Step);
        Assert.True(rig.Visible("StartupProblem"));
        Assert.Contains("progress", rig.Session.StartupProblem._message!.Content);

        await rig.Cloud.RestartAsync();
        UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnStartupRetry");
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 60 * 120, what: "the menu after a retry");
        Assert.False(rig.Visible("StartupProblem"));
        // The counts span the failed attempt and the retry, so a retry that began again from the
        // top would give 2 for the first lines.
        foreach (var line in new[] { "Initializing Application", "Connection Established", "Database Initialized",
                     "TenjinService Initialized", "CMPService Initialized", "ApplovinService Initialized" })
            Assert.Equal(1, Count(rig, "Single Code Entry - " + line));
    }

    [Fact]
    public async Task A_cloud_server_that_refused_to_start_is_a_start_up_problem_not_a_new_player()
    {
        await using var rig = await SessionRig.StartAsync(launch: false);
        await rig.LaunchAsync(cloudProblem: "The store has lost the data it held (store-identity.json remembers store 0123)");
        rig.Host.StepUntil(() => rig.Session.Application.Problem != null, maxFrames: 600, what: "a start-up problem");

        Assert.Equal("database", rig.Session.Application.Problem!.Step);
        Assert.Contains("lost the data it held", rig.Session.Application.Problem.Detail);
        Assert.True(rig.Visible("StartupProblem"));
        Assert.Equal(StartupProblem.MissingDataText + "\n" + StartupProblem.MissingDataHint, rig.Session.StartupProblem._message!.Content);
        // No new user data may be created here, because the stored data is reported lost, which
        // differs from a player who never had any.
        Assert.Equal(0, Count(rig, "User data not found. Creating new user data..."));
        Assert.Equal(0, Count(rig, "Single Code Entry - Database Initialized"));
    }
}
