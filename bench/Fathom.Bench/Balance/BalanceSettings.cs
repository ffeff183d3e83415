using System.Globalization;
using Fathom.DevTools.Autoplay;

namespace Fathom.Bench.Balance;

/// <summary>The balance benchmark's options: seeds, runs per session, ad fill rate, the settings folder, the upgrade paths played and where the CSV and plots go.</summary>
internal sealed record BalanceSettings(IReadOnlyList<int> Seeds, int Runs, double FillRate, string? Assets, IReadOnlyList<UpgradePath> Paths, string OutDirectory)
{
    public const string Usage =
        "Options: --seeds 1,2,3,4,5 --runs N (default 60) --fill-rate 0..1 (default 0.9) --assets DIR (holds configs/ and cloud/; default: the shipped assets) " +
        "--paths cheaper,reach,space (default all three) --out DIR (default balance-out)";

    public static BalanceSettings? Parse(string[] args)
    {
        IReadOnlyList<int> seeds = [1, 2, 3, 4, 5];
        IReadOnlyList<UpgradePath> paths = [UpgradePath.Cheaper, UpgradePath.ReachOnly, UpgradePath.SpaceOnly];
        int runs = 60;
        double fill = 0.9;
        string? assets = null;
        var output = "balance-out";
        if (args.Length % 2 != 0) return null;
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--seeds" when List(value, Seed) is { Count: > 0 } s: seeds = s; break;
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r >= 1: runs = r; break;
                case "--fill-rate" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) && f is >= 0 and <= 1: fill = f; break;
                case "--assets" when value.Length > 0: assets = value; break;
                case "--paths" when List(value, PathNamed) is { Count: > 0 } p: paths = p; break;
                case "--out" when value.Length > 0: output = value; break;
                default: return null;
            }
        }
        return new BalanceSettings(seeds, runs, fill, assets, paths, output);
    }

    public static string NameOf(UpgradePath path) => path switch
    {
        UpgradePath.ReachOnly => "reach",
        UpgradePath.SpaceOnly => "space",
        _ => "cheaper",
    };

    private static UpgradePath? PathNamed(string name) => name switch
    {
        "cheaper" => UpgradePath.Cheaper,
        "reach" => UpgradePath.ReachOnly,
        "space" => UpgradePath.SpaceOnly,
        _ => null,
    };

    private static int? Seed(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>A comma-separated list, or null when any item does not parse.</summary>
    private static List<T>? List<T>(string text, Func<string, T?> parse) where T : struct
    {
        var items = new List<T>();
        foreach (var part in text.Split(','))
        {
            if (parse(part.Trim()) is not { } item) return null;
            items.Add(item);
        }
        return items;
    }
}
