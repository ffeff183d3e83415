using Fathom.Game;
using Fathom.DevTools.Autoplay;

namespace Fathom.Bench.Balance;

/// <summary>One run of one session, with what its purchases cost (in the order bought).</summary>
internal sealed record BalanceRun(int Seed, UpgradePath Path, double FillRate, RunReport Report, IReadOnlyList<int> PricesPaid)
{
    public int Upgrades => Report.UpgradesBought.Count;
    public int Fish => Report.Catches.Values.Sum();
    public int OffersShown => Report.OffersShown.Values.Sum();
    public int OffersTaken => Report.OffersTaken.Values.Sum();

    /// <summary>The prices of the upgrades bought before each run, from the levels of the run before it.</summary>
    public static List<BalanceRun> Priced(int seed, UpgradePath path, double fillRate, IReadOnlyList<RunReport> reports, PriceTable prices, int startReach, int startSpace)
    {
        var runs = new List<BalanceRun>(reports.Count);
        var (reach, space) = (startReach, startSpace);
        foreach (var report in reports)
        {
            var paid = new List<int>();
            foreach (var bought in report.UpgradesBought)
            {
                if (bought == "Reach")
                {
                    paid.Add(prices.Price(UpgradeType.Reach, reach));
                    reach += prices.Step(UpgradeType.Reach);
                }
                else
                {
                    paid.Add(prices.Price(UpgradeType.Space, space));
                    space += prices.Step(UpgradeType.Space);
                }
            }
            (reach, space) = (report.ReachLevel, report.SpaceLevel);
            runs.Add(new BalanceRun(seed, path, fillRate, report, paid));
        }
        return runs;
    }
}
