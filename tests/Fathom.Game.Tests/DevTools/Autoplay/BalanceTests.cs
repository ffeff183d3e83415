using Fathom.Cloud.Client.Values;
using Fathom.Engine.Assets;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.DevTools.Autoplay;

/// <summary>
/// The pacing promises of docs/BALANCE.md, checked on the shipped files by the demo player playing the whole game
/// headless, with ads and with no ad ever filling: a session of the runs the promises speak of (60), or a short
/// one where the first runs tell. A tuning change that breaks one fails here.
/// </summary>
[Collection("Scene")]
public class BalanceTests
{
    private const int Session = 60;

    // Two sessions with ads: a watched triple makes the first menu visits vary the most.
    public static TheoryData<int, double> Sessions => new()
    {
        { 21, 0.9 },
        { 3, 0.9 },
        { 22, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public async Task Runs_last_long_mostly_reach_the_top_and_upgrades_come_at_a_steady_pace(int seed, double fillRate)
    {
        var runs = await PlayAsync(seed, fillRate, UpgradePath.Cheaper, Session);
        var report = RunReportJson.ToJson(runs);

        // Runs of 20 to 45 seconds from the first one on, longer as the hook goes deeper.
        Assert.InRange(Median(runs.Select(r => r.PlaySeconds)), 20.0, 45.0);
        Assert.InRange(Median(runs.Take(10).Select(r => r.PlaySeconds)), 20.0, 45.0);
        Assert.All(runs.Where(r => r.PlaySeconds < 8), r => Assert.Equal(RunEnding.Mine, r.Ending));
        var deeper = runs.Where(r => r.ReachLevel > runs[0].ReachLevel && r.Ending == RunEnding.Top).ToList();
        var first = runs.Where(r => r.ReachLevel == runs[0].ReachLevel && r.Ending == RunEnding.Top).ToList();
        if (deeper.Count > 0 && first.Count > 0)
            Assert.True(deeper.Average(r => r.PlaySeconds) > first.Average(r => r.PlaySeconds), report);

        // A full hook ends at most half of the runs.
        Assert.True(runs.Count(r => r.Ending == RunEnding.FullHook) * 2 <= runs.Count, report);

        var visits = runs.Take(10).Select(r => r.UpgradesBought.Count).ToList();
        if (fillRate == 0)
        {
            // Without ads each of the first five upgrades takes one or two runs, and none up to the 20th more than five.
            // An upgrade still to come when the session ends has waited since the last one.
            var gaps = Gaps(runs).ToList();
            var waiting = runs.Count + 1 - runs.Last(r => r.UpgradesBought.Count > 0).Run;
            Assert.True(gaps.Count >= 5 && gaps.Take(5).All(g => g is >= 1 and <= 2), $"runs per upgrade {string.Join(" ", gaps)}");
            Assert.True(gaps.Take(20).All(g => g <= 5) && (gaps.Count >= 20 || waiting <= 5), $"runs per upgrade {string.Join(" ", gaps)}, then {waiting} waiting");
        }
        else Assert.True(visits.Max() <= 2, $"upgrades per menu visit {string.Join(" ", visits)}");
    }

    [Theory]
    [InlineData(21)]
    [InlineData(23)]
    public async Task Interstitials_wait_for_the_fifth_run_and_then_come_at_most_one_in_three(int seed)
    {
        var runs = await PlayAsync(seed, 1.0, UpgradePath.Cheaper, 12);

        Assert.All(runs.Take(4), r => Assert.Equal(0, r.Interstitials));
        for (var i = 0; i + 3 <= runs.Count; i++)
            Assert.InRange(runs.Skip(i).Take(3).Sum(r => r.Interstitials), 0, 1);
        Assert.Contains(runs, r => r.Interstitials > 0);
    }

    [Fact]
    public async Task Each_upgrade_path_alone_still_earns_over_a_third_of_what_both_earn()
    {
        var both = (await PlayAsync(23, 0.0, UpgradePath.Cheaper, Session)).Sum(r => r.Payout);
        foreach (var path in new[] { UpgradePath.ReachOnly, UpgradePath.SpaceOnly })
        {
            var alone = (await PlayAsync(23, 0.0, path, Session)).Sum(r => r.Payout);
            Assert.True(alone * 100L >= both * 35L, $"{path}: {alone} against {both}");
        }
    }

    [Fact]
    public void The_next_price_along_the_cheaper_first_path_grows_by_7_to_20_percent_a_purchase()
    {
        var folder = Path.Combine(TestPaths.Root, "assets");
        var curves = TuningAssetLoader.Load<ResourceEvaluationConfig>(Path.Combine(folder, "configs", "ResourceEvaluationConfig.json"));
        var tables = GameSettings.FromJson(File.ReadAllText(Path.Combine(TestPaths.CloudSeeds, "GameSettings.json")))!.Multipliers!;
        var stats = PlainJson.ReadFields(File.ReadAllText(Path.Combine(TestPaths.CloudSeeds, "DefaultStats.json")));
        var (reach, space) = ((int)(long)stats["ReachLevel"]!, (int)(long)stats["SpaceLevel"]!);

        var next = new List<int>();
        for (var purchase = 0; purchase <= 100; purchase++)
        {
            var r = UpgradePrice.Walk(curves.ReachUpgradeProperties, tables.Reach, "Multipliers.Reach", reach);
            var s = UpgradePrice.Walk(curves.SpaceUpgradeProperties, tables.Space, "Multipliers.Space", space);
            next.Add(Math.Min(r, s));
            if (s < r) space += curves.SpaceUpgradeProperties.LevelIncrement;
            else reach += curves.ReachUpgradeProperties.LevelIncrement;
        }
        // Measured over ten purchases: one step alone may switch between the two curves.
        for (var i = 10; i < next.Count; i++)
            Assert.InRange(Math.Pow(next[i] / (double)next[i - 10], 0.1), 1.07, 1.20);
    }

    private static async Task<IReadOnlyList<RunReport>> PlayAsync(int seed, double fillRate, UpgradePath path, int runs)
    {
        await using var rig = await AutoplayRig.StartAsync(seed, new AdNetworkOptions { FillRate = fillRate, RewardedSeconds = 1, InterstitialCloseAfter = 0.5f }, path);
        rig.Playthrough.Play(runs: runs, seconds: null);
        Assert.Empty(rig.Errors);
        return rig.Recorder.Completed.ToList();
    }

    /// <summary>Runs played before each upgrade since the one before it.</summary>
    private static IEnumerable<int> Gaps(IReadOnlyList<RunReport> runs)
    {
        var last = 1;
        foreach (var run in runs)
            foreach (var _ in run.UpgradesBought)
            {
                yield return run.Run - last;
                last = run.Run;
            }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
