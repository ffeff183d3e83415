using System.Globalization;

namespace Fathom.Bench.Soak;

/// <summary>The soak's options: how long to play (wall-clock seconds, at most ten minutes), at most how many runs, the seed, the runs left out of the fit, and a CSV file for the samples.</summary>
internal sealed record SoakSettings(int Seconds, int? MaxRuns, int Seed, int WarmUpRuns, string? CsvPath)
{
    public const int MaxSeconds = 600;
    public const string Usage = "Options: --seconds N (1-600, default 60) --runs N (stop after N runs) --seed N (default 1) --warmup N (runs left out of the fit, default 5) --csv PATH";

    public static SoakSettings? Parse(string[] args)
    {
        int seconds = 60, seed = 1, warmUp = 5;
        int? runs = null;
        string? csv = null;
        if (args.Length % 2 != 0) return null;
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--seconds" when Whole(value) is { } s && s is >= 1 and <= MaxSeconds: seconds = s; break;
                case "--runs" when Whole(value) is { } r && r >= 1: runs = r; break;
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v): seed = v; break;
                case "--warmup" when Whole(value) is { } w: warmUp = w; break;
                case "--csv" when value.Length > 0: csv = value; break;
                default: return null;
            }
        }
        return new SoakSettings(seconds, runs, seed, warmUp, csv);
    }

    private static int? Whole(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
