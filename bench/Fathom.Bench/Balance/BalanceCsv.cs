using System.Globalization;
using System.Text;

namespace Fathom.Bench.Balance;

/// <summary>The CSV form: one row per run, invariant numbers, the same rows for the same seeds.</summary>
internal static class BalanceCsv
{
    public const string Header =
        "seed,path,fill_rate,run,entry_seconds,play_seconds,payout,total,reach,space,tier1,tier2,tier3,tier4,tier5,mines," +
        "offers_shown,offers_taken,interstitials,ending,upgrades,prices_paid,least_x,greatest_x";

    public static void Write(string path, IEnumerable<BalanceRun> runs)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var run in runs) text.Append(Row(run)).Append('\n');
        File.WriteAllText(path, text.ToString());
    }

    private static string Row(BalanceRun run)
    {
        var r = run.Report;
        var c = r.Catches;
        return string.Join(',',
            I(run.Seed), BalanceSettings.NameOf(run.Path), F(run.FillRate), I(r.Run), F(r.Seconds), F(r.PlaySeconds), I(r.Payout), I(r.TotalCurrencyAfter),
            I(r.ReachLevel), I(r.SpaceLevel), I(c["Tier1"]), I(c["Tier2"]), I(c["Tier3"]), I(c["Tier4"]), I(c["Tier5"]), I(r.ObstacleHits),
            I(run.OffersShown), I(run.OffersTaken), I(r.Interstitials), r.Ending.ToString(),
            string.Join(' ', r.UpgradesBought), string.Join(' ', run.PricesPaid.Select(I)), F(r.LeastX), F(r.GreatestX));
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string F(double x) => x.ToString("0.###", CultureInfo.InvariantCulture);
}
