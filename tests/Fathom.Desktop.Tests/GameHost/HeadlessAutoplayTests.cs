using Fathom.DevTools.Autoplay;
using Fathom.Desktop.Tests.Support;

namespace Fathom.Desktop.Tests.GameHost;

/// <summary>The built host run headless as a child process: the demo player plays whole sessions on the embedded cloud.</summary>
public sealed class HeadlessAutoplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fathom-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Twenty_runs_raise_the_currency_buy_upgrades_and_repeat_exactly_for_the_same_seed()
    {
        var sessions = await Task.WhenAll(Play("a"), Play("b"));

        var (run, report) = sessions[0];
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains("Fathom: headless, seed 42: 20 runs in", run.Error);
        var runs = RunReportJson.Parse(report);
        Assert.Equal(Enumerable.Range(1, 20), runs.Select(r => r.Run));
        Assert.All(runs, r =>
        {
            Assert.True(r.Payout > 0, $"run {r.Run} paid nothing");
            Assert.Equal(r.TotalCurrencyBefore + r.Payout, r.TotalCurrencyAfter);
        });
        // Upgrades bought, and the deeper, roomier hook catches more than the first one did (a watched triple
        // left out, so that which runs took it does not decide).
        Assert.Contains(runs, r => r.UpgradesBought.Count > 0);
        Assert.True(runs[^1].ReachLevel > runs[0].ReachLevel && runs[^1].SpaceLevel > runs[0].SpaceLevel);
        static int Caught(RunReport r) => r.Payout / (r.OffersTaken["Triple"] > 0 ? 3 : 1);
        Assert.True(runs.TakeLast(5).Sum(Caught) * 2 > runs.Take(5).Sum(Caught) * 3, report);

        Assert.True(sessions[1].Run.ExitCode == 0, $"exit code {sessions[1].Run.ExitCode}; stderr:\n{sessions[1].Run.Error}");
        Assert.Equal(report, sessions[1].Report);
    }

    [Theory]
    [InlineData(new[] { "--quit-after", "3" }, 0, "0 runs in 3.0 s of game time")]
    // Nothing listens there: the game waits on its loading screen and the demo player can never start a run.
    [InlineData(new[] { "--autoplay", "--runs", "1", "--cloud", "http://127.0.0.1:9" }, 1, "completed no run in 600 s of game time (run 1); it was waiting on the loading screen")]
    public async Task A_session_that_ends_without_runs_still_writes_its_report_and_says_why(string[] args, int exitCode, string message)
    {
        var report = Path.Combine(_dir, "report.json");
        var run = await HostProcess.RunAsync(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--report", report, .. args]);

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains(message, run.Error);
        Assert.Empty(RunReportJson.Parse(await File.ReadAllTextAsync(report)));
    }

    private async Task<(HostProcess.Outcome Run, string Report)> Play(string name)
    {
        var report = Path.Combine(_dir, name, "report.json");
        var run = await HostProcess.RunAsync(["--headless", "--autoplay", "--runs", "20", "--report", report, "--seed", "42",
            "--data-dir", Path.Combine(_dir, name, "data")]);
        return (run, File.Exists(report) ? await File.ReadAllTextAsync(report) : "");
    }
}
