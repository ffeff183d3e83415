using Fathom.DevTools.Autoplay;
using Fathom.Game;
using Fathom.Game.Economy;
using ScottPlot;

namespace Fathom.Bench.Balance;

/// <summary>The balance plots, one PNG each: what a run pays, how long it plays, what the upgrades cost and how often they come, and each upgrade path's total.</summary>
internal static class BalancePlots
{
    private const int Width = 900, Height = 540;

    public static IReadOnlyList<string> Write(string directory, IReadOnlyList<BalanceRun> runs, PriceTable prices, string caption)
    {
        var written = new List<string>();
        var cheaper = runs.Where(r => r.Path == UpgradePath.Cheaper).ToList();
        if (cheaper.Count > 0)
        {
            written.Add(PerRun(directory, "balance-currency.png", cheaper, r => r.Report.Payout, $"Currency per run ({caption})", "payout"));
            written.Add(PerRun(directory, "balance-play.png", cheaper, r => r.Report.PlaySeconds, $"Seconds of play per run ({caption})", "seconds, drop to end"));
            written.Add(RunsPerUpgrade(directory, cheaper, caption));
            written.Add(PriceAgainstIncome(directory, cheaper, prices, caption));
        }
        if (runs.Select(r => r.Path).Distinct().Count() > 1) written.Add(Paths(directory, runs, caption));
        return written;
    }

    private static string PerRun(string directory, string file, List<BalanceRun> runs, Func<BalanceRun, double> value, string title, string label)
    {
        var plot = new Plot();
        foreach (var session in runs.GroupBy(r => r.Seed))
        {
            var points = session.OrderBy(r => r.Report.Run).ToList();
            var line = plot.Add.Scatter(points.Select(r => (double)r.Report.Run).ToArray(), points.Select(value).ToArray());
            line.LegendText = $"seed {session.Key}";
            line.MarkerSize = 3;
            line.LineWidth = 1;
        }
        AddMedian(plot, runs, value);
        return Save(plot, directory, file, title, "run", label);
    }

    private static void AddMedian(Plot plot, List<BalanceRun> runs, Func<BalanceRun, double> value)
    {
        var byRun = runs.GroupBy(r => r.Report.Run).OrderBy(g => g.Key).ToList();
        var median = plot.Add.Scatter(byRun.Select(g => (double)g.Key).ToArray(), byRun.Select(g => BalanceFigures.Median(g.Select(value))).ToArray());
        median.LegendText = "median";
        median.LineWidth = 3;
        median.MarkerSize = 0;
        median.Color = Colors.Black;
    }

    private static string RunsPerUpgrade(string directory, List<BalanceRun> runs, string caption)
    {
        var plot = new Plot();
        var sessions = runs.GroupBy(r => r.Seed).ToList();
        var gaps = BalanceFigures.RunsPerUpgrade(sessions);
        for (var i = 0; i < gaps.Count; i++)
        {
            var line = plot.Add.Scatter(Enumerable.Range(1, gaps[i].Count).Select(n => (double)n).ToArray(), gaps[i].Select(g => (double)g).ToArray());
            line.LegendText = $"seed {sessions[i].Key}";
            line.MarkerSize = 4;
            line.LineWidth = 1;
        }
        return Save(plot, directory, "balance-runs-per-upgrade.png", $"Runs per upgrade ({caption})", "upgrade bought (nth)", "runs since the one before");
    }

    private static string PriceAgainstIncome(string directory, List<BalanceRun> runs, PriceTable prices, string caption)
    {
        var plot = new Plot();
        var byRun = runs.GroupBy(r => r.Report.Run).OrderBy(g => g.Key).ToList();
        var xs = byRun.Select(g => (double)g.Key).ToArray();
        var income = plot.Add.Scatter(xs, byRun.Select(g => BalanceFigures.Median(g.Select(r => (double)r.Report.Payout))).ToArray());
        income.LegendText = "median payout of the run";
        income.MarkerSize = 3;
        var price = plot.Add.Scatter(xs, byRun.Select(g => BalanceFigures.Median(g.Select(r =>
            (double)Math.Min(prices.Price(UpgradeType.Reach, r.Report.ReachLevel), prices.Price(UpgradeType.Space, r.Report.SpaceLevel))))).ToArray());
        price.LegendText = "median price of the cheaper next upgrade";
        price.MarkerSize = 3;
        return Save(plot, directory, "balance-price-income.png", $"Price against income ({caption})", "run", "currency");
    }

    private static string Paths(string directory, IReadOnlyList<BalanceRun> runs, string caption)
    {
        var plot = new Plot();
        foreach (var path in runs.GroupBy(r => r.Path))
        {
            var byRun = path.GroupBy(r => r.Report.Run).OrderBy(g => g.Key).ToList();
            double sum = 0;
            var cumulative = byRun.Select(g => sum += g.Average(r => (double)r.Report.Payout)).ToArray();
            var line = plot.Add.Scatter(byRun.Select(g => (double)g.Key).ToArray(), cumulative);
            line.LegendText = path.Key switch
            {
                UpgradePath.ReachOnly => "Reach only",
                UpgradePath.SpaceOnly => "Space only",
                _ => "both (cheaper first)",
            };
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        return Save(plot, directory, "balance-paths.png", $"Each path alone against both ({caption})", "run", "currency earned so far (mean of seeds)");
    }

    private static string Save(Plot plot, string directory, string file, string title, string x, string y)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.ShowLegend(Alignment.UpperLeft);
        var path = Path.Combine(directory, file);
        plot.SavePng(path, Width, Height);
        return path;
    }
}
