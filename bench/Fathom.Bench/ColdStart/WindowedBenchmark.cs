/*
 * Starts the built game several times, one run after another, and turns what each run printed and
 * used into one table. RunAsync checks the options and the display, then has GameProcess run the
 * game and sample its memory, and reads the frame figures from the output with SummaryPattern.
 * Each run adds its values to one list per measure, which Spread reduces to rows at the end. A run
 * without a summary ends the benchmark with exit code 2 and no table.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Fathom.Bench.Common;

namespace Fathom.Bench.ColdStart;

/// <summary>
/// The desktop game in its window under autoplay: peak resident memory, the memory near the end, and the frame figures it prints at
/// exit with --debug, over several runs (min / median / max). Needs a display and a Release build of src/Fathom.
/// Options: --seconds N (per run, default 30), --runs N (default 3), --game PATH.
/// </summary>
public static partial class WindowedBenchmark
{
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 30, runs = 3;
        string? game = null;
        // Options are read in pairs, so a lone last argument is left for the length check below:
        // with three arguments the loop handles the first two and 3 % 2 = 1 reports the third.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                // A value that does not parse or is out of range fails the guard and falls to
                // default, so "--seconds 4" is reported as a bad option.
                case "--seconds" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seconds) && seconds is >= 5 and <= 600: break;
                case "--runs" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs is >= 1 and <= 20: break;
                case "--game": game = args[i + 1]; break;
                default: return Fail($"bad option '{args[i]} {args[i + 1]}'");
            }
        }
        if (args.Length % 2 != 0) return Fail($"option '{args[^1]}' needs a value");
        game ??= GameProcess.FindGame();
        if (game is null || !File.Exists(game)) return Fail("the Release build of src/Fathom was not found; build it or give --game PATH");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Fail("DISPLAY is not set: start an Xvfb and point DISPLAY at it");

        Console.WriteLine($"Windowed benchmark: {runs} runs of {seconds} s autoplay, {game}, display {Environment.GetEnvironmentVariable("DISPLAY")}.");
        var rss = new List<double>();
        var endRss = new List<double>();
        var fps = new List<double>();
        var interval95 = new List<double>();
        var interval99 = new List<double>();
        var longest = new List<double>();
        var worst = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            // A new directory for each run keeps one run's saved progress out of the next.
            string data = Path.Combine(Path.GetTempPath(), "fathom-windowed-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The limit leaves 60 s beyond the play time for start-up and exit: at 30 s the
                // game is killed after 90 s and run is null.
                var run = await GameProcess.RunAsync(game, ["--data-dir", data, "--autoplay", "--debug", "--quit-after", seconds.ToString(CultureInfo.InvariantCulture)],
                    TimeSpan.FromSeconds(seconds + 60));
                var summary = run?.Lines.Select(l => SummaryPattern().Match(l.Line)).FirstOrDefault(m => m.Success);
                if (run is null || summary is null) return Fail($"run {r + 1} did not end with its frame summary");
                double Group(string name) => double.Parse(summary.Groups[name].Value, CultureInfo.InvariantCulture);
                rss.Add(run.PeakRssBytes / 1048576.0);
                endRss.Add(run.LastRssBytes / 1048576.0);
                fps.Add(Group("fps"));
                interval95.Add(Group("p95"));
                // Builds before the summary gave p99 have none.
                if (summary.Groups["p99"].Success) interval99.Add(Group("p99"));
                longest.Add(Group("longest"));
                worst.Add(Group("max"));
                // Index ^1 is the value this run just added; interval99 is read only if this run
                // matched p99, as it may otherwise be empty or end with an earlier run's value.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {r + 1}: peak RSS {rss[^1]:F0} MB, RSS near the end {endRss[^1]:F0} MB, {fps[^1]:F1} fps, frame interval p95 {interval95[^1]:F2} ms, p99 {(summary.Groups["p99"].Success ? interval99[^1].ToString("F2", CultureInfo.InvariantCulture) : "-")} ms, longest {longest[^1]:F1} ms, worst frame cost {worst[^1]:F1} ms"));
            }
            finally
            {
                // Runs on the early return as well; the directory may not exist if the game never
                // started.
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine();
        Console.WriteLine("| measure                    |   min | median |   max |");
        Console.WriteLine("|----------------------------|------:|-------:|------:|");
        Console.WriteLine(Spread.Row("peak RSS, MB", rss, 26, 1));
        Console.WriteLine(Spread.Row("RSS near the end, MB", endRss, 26, 1));
        Console.WriteLine(Spread.Row("frames per second", fps, 26, 1));
        Console.WriteLine(Spread.Row("frame interval p95, ms", interval95, 26, 1));
        // Spread.Row takes a minimum, which throws on an empty list; the other lists hold one
        // value per run.
        if (interval99.Count > 0) Console.WriteLine(Spread.Row("frame interval p99, ms", interval99, 26, 1));
        Console.WriteLine(Spread.Row("longest frame interval, ms", longest, 26, 1));
        Console.WriteLine(Spread.Row("worst frame cost, ms", worst, 26, 1));
        return 0;
    }

    /// <summary>
    /// The max group is the frame cost's maximum and longest is the interval's. A line ending "p95
    /// 17.0 ms, max 33.4 ms" gives p95 17.0 and longest 33.4 and leaves p99 unmatched.
    /// </summary>
    [GeneratedRegex(@"\((?<fps>\d+\.\d+) fps\); frame cost .*?max (?<max>\d+\.\d+) ms; frame time \(interval\) p50 \d+\.\d+ ms, p95 (?<p95>\d+\.\d+) ms(?:, p99 (?<p99>\d+\.\d+) ms)?, max (?<longest>\d+\.\d+) ms")]
    private static partial Regex SummaryPattern();

    private static int Fail(string message) => Spread.Fail("windowed", message);
}
