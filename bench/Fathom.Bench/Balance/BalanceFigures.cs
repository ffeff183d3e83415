using Fathom.DevTools.Autoplay;

namespace Fathom.Bench.Balance;

/// <summary>The figures the balance targets are stated in, over all sessions of the cheaper-first player (and the paths' totals).</summary>
internal static class BalanceFigures
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return double.NaN;
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>For each session, the runs played before each upgrade since the one before it (0: bought in the same visit).</summary>
    public static List<List<int>> RunsPerUpgrade(IEnumerable<IGrouping<int, BalanceRun>> sessions)
    {
        var all = new List<List<int>>();
        foreach (var session in sessions)
        {
            var gaps = new List<int>();
            var last = 1;
            foreach (var run in session.OrderBy(r => r.Report.Run))
                for (var k = 0; k < run.Upgrades; k++)
                {
                    // An upgrade bought before run r comes after r − 1 runs.
                    gaps.Add(run.Report.Run - last);
                    last = run.Report.Run;
                }
            all.Add(gaps);
        }
        return all;
    }

    /// <summary>Per-purchase growth of the next price, as the geometric mean over a window of purchases.</summary>
    public static List<double> PriceGrowth(IReadOnlyList<int> nextPrices, int window)
    {
        var growth = new List<double>();
        for (var i = window; i < nextPrices.Count; i++)
            growth.Add(Math.Pow(nextPrices[i] / (double)nextPrices[i - window], 1.0 / window));
        return growth;
    }

    public static IEnumerable<string> Lines(IReadOnlyList<BalanceRun> runs, PriceTable prices, int startReach, int startSpace)
    {
        var cheaper = runs.Where(r => r.Path == UpgradePath.Cheaper).ToList();
        if (cheaper.Count > 0)
        {
            var play = cheaper.Select(r => r.Report.PlaySeconds).ToList();
            yield return $"play per run: median {Median(play):0.0} s; runs 1-10 median {Median(cheaper.Where(r => r.Report.Run <= 10).Select(r => r.Report.PlaySeconds)):0.0} s; " +
                $"by tenths of the session {string.Join(" / ", Tenths(cheaper).Select(t => Median(t.Select(r => r.Report.PlaySeconds)).ToString("0.0")))} s";
            yield return $"runs under 8 s: {cheaper.Count(r => r.Report.PlaySeconds < 8)}, of which not ended by a mine: {cheaper.Count(r => r.Report.PlaySeconds < 8 && r.Report.Ending != RunEnding.Mine)}";
            yield return $"endings: full hook {Share(cheaper, r => r.Report.Ending == RunEnding.FullHook):P0}, mine {Share(cheaper, r => r.Report.Ending == RunEnding.Mine):P0}, top {Share(cheaper, r => r.Report.Ending == RunEnding.Top):P0}";
            var gaps = RunsPerUpgrade(cheaper.GroupBy(r => r.Seed));
            yield return $"runs per upgrade, first five, per seed: {string.Join(" | ", gaps.Select(g => string.Join(" ", g.Take(5))))}";
            yield return $"most runs for one of upgrades 6-20: {gaps.Select(g => g.Skip(5).Take(15).DefaultIfEmpty(0).Max()).Max()}; upgrades in 60 runs: {string.Join(" ", gaps.Select(g => g.Count))}";
            yield return $"most upgrades in one menu visit, runs 1-10: {cheaper.Where(r => r.Report.Run <= 10).Select(r => r.Upgrades).DefaultIfEmpty(0).Max()}";
            yield return $"interstitials before run 5: {cheaper.Where(r => r.Report.Run < 5).Sum(r => r.Report.Interstitials)}; most in any three runs from run 5: {MostInThree(cheaper)}";
            var growth = PriceGrowth(prices.CheaperFirstPrices(startReach, startSpace, 100), 10);
            yield return $"next price growth per purchase (10-purchase windows, first 100): {growth.Min():0.000} to {growth.Max():0.000}";
        }
        var totals = runs.GroupBy(r => r.Path).ToDictionary(g => g.Key, g => g.GroupBy(r => r.Seed).Average(s => (double)s.Sum(r => r.Report.Payout)));
        if (totals.TryGetValue(UpgradePath.Cheaper, out var both))
            foreach (var (path, total) in totals.Where(t => t.Key != UpgradePath.Cheaper))
                yield return $"{BalanceSettings.NameOf(path)} alone earns {total / both:P0} of the cheaper-first player's total ({total:0} against {both:0} a session)";
    }

    private static double Share(List<BalanceRun> runs, Func<BalanceRun, bool> test) => runs.Count(test) / (double)runs.Count;

    private static IEnumerable<List<BalanceRun>> Tenths(List<BalanceRun> runs)
    {
        var last = runs.Max(r => r.Report.Run);
        for (var k = 0; k < 10; k++)
        {
            var part = runs.Where(r => (r.Report.Run - 1) * 10 / last == k).ToList();
            if (part.Count > 0) yield return part;
        }
    }

    private static int MostInThree(List<BalanceRun> runs) => runs.GroupBy(r => r.Seed).Select(s =>
    {
        var byRun = s.Where(r => r.Report.Run >= 5).OrderBy(r => r.Report.Run).Select(r => r.Report.Interstitials).ToList();
        return Enumerable.Range(0, Math.Max(0, byRun.Count - 2)).Select(i => byRun[i] + byRun[i + 1] + byRun[i + 2]).DefaultIfEmpty(0).Max();
    }).DefaultIfEmpty(0).Max();
}
