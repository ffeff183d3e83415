/*
 * Looks for memory growth over repeated playthroughs in one process. RunAsync plays one
 * SoakSession run after run and collects a MemorySample after each, behind a run 0 sample taken
 * before any play. Report and WriteCsv work from that list once the session is disposed, so the
 * game time and the weight of the recorder's reports are read while it is still open. Report
 * leaves the warm-up runs out of its growth figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fathom.DevTools.Autoplay;

namespace Fathom.Bench.Soak;

/// <summary>
/// Plays autoplay runs of the whole game headless, on an embedded cloud, for a bounded wall-clock time, and samples
/// the process's memory after every run: the managed heap after a full collection, and the working set. Reports
/// both per run and their growth per run (least-squares slope after the warm-up runs). The embedded server lives in
/// the same process, so its caches count too. Options: see <see cref="SoakSettings.Usage"/>.
/// </summary>
public static class SoakBenchmark
{
    /// <summary>
    /// Returns the exit code: 0 after a report, 1 when the demo player stalls, which prints no
    /// report and writes no CSV, and 2 for bad options or missing assets.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var settings = SoakSettings.Parse(args);
        if (settings is null)
        {
            Console.Error.WriteLine(SoakSettings.Usage);
            return 2;
        }
        if (FindAssets() is not { } assets)
        {
            Console.Error.WriteLine("soak: the assets directory was not found above the benchmark");
            return 2;
        }

        Console.WriteLine($"Soak: autoplay for up to {settings.Seconds} s{(settings.MaxRuns is { } m ? $" or {m} runs" : "")}, seed {settings.Seed}; memory after each run.");
        var samples = new List<MemorySample>();
        // Started before the session, so the time to bring up the server and game counts against
        // the limit.
        var wall = Stopwatch.StartNew();
        double gameSeconds, reportBytes;
        await using (var session = await SoakSession.StartAsync(assets, settings.Seed))
        {
            var before = MemorySample.Take(0, 0, session.Game.Scene.AllObjects.Count());
            samples.Add(before);
            try
            {
                // The time limit is checked only before a run, so the last run may end past it.
                for (var run = 1; wall.Elapsed.TotalSeconds < settings.Seconds && (settings.MaxRuns is not { } max || run <= max); run++)
                {
                    // The argument rises 1, 2, 3 with the loop while the session stays the same,
                    // so the sample's label is right only if Play takes it as a total across
                    // calls.
                    session.Playthrough.Play(runs: run, seconds: null);
                    samples.Add(MemorySample.Take(run, wall.Elapsed.TotalSeconds, session.Game.Scene.AllObjects.Count()));
                }
            }
            catch (AutoplayStalledException e)
            {
                Console.Error.WriteLine($"soak: the demo player got stuck: {e.Message}");
                return 1;
            }
            gameSeconds = session.Playthrough.Seconds;
            reportBytes = ReportBytesPerRun(session.Recorder);
        }

        Report(settings, samples, wall.Elapsed.TotalSeconds, gameSeconds, reportBytes);
        if (settings.CsvPath is { } path) WriteCsv(path, samples);
        return 0;
    }

    private static void Report(SoakSettings settings, List<MemorySample> samples, double wallSeconds, double gameSeconds, double reportBytes)
    {
        // The run 0 baseline is a sample but not a run.
        var runs = samples.Count - 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs} runs in {wallSeconds:0.0} s ({gameSeconds:0} s of game time)."));
        Console.WriteLine();
        Console.WriteLine("|  run | wall s | managed MiB | working set MiB | scene objects |");
        Console.WriteLine("|-----:|-------:|------------:|----------------:|--------------:|");
        // Thins the table for long soaks: 47 runs give a step of 4, so runs 0, 1, 4, 8 and so on
        // to 44 are shown, then 47. Max keeps the step from being zero, which would fail in the
        // remainder below, when there are fewer than 10 runs.
        var every = Math.Max(1, runs / 10);
        foreach (var s in samples.Where(s => s.Run <= 1 || s.Run % every == 0 || s.Run == runs))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Run,4} | {s.WallSeconds,6:0.0} | {Mib(s.ManagedBytes),11:0.00} | {Mib(s.WorkingSetBytes),15:0.0} | {s.SceneObjects,13} |"));

        // Run 0 is left out even with a warm-up of 0, since the comparison is strict.
        var fitted = samples.Where(s => s.Run > settings.WarmUpRuns).ToList();
        Console.WriteLine();
        // A growth needs two points, and the labels below index the first and last fitted sample.
        if (fitted.Count < 2)
        {
            Console.WriteLine($"Too few runs after the {settings.WarmUpRuns} warm-up runs to fit a growth; play longer or lower --warmup.");
            return;
        }
        // The later half shows whether growth levels off: runs 6 to 50 are 45 samples, 22 are
        // skipped, and runs 28 to 50 remain. With just two fitted samples one is left, and its
        // slope is NaN.
        var halfway = fitted.Skip(fitted.Count / 2).ToList();
        Console.WriteLine("| growth per run, KiB              | managed heap | working set |");
        Console.WriteLine("|----------------------------------|-------------:|------------:|");
        Row($"median run-to-run, runs {fitted[0].Run}-{fitted[^1].Run}", Growth.MedianStep(fitted, s => s.ManagedBytes), Growth.MedianStep(fitted, s => s.WorkingSetBytes));
        Row($"least squares, runs {fitted[0].Run}-{fitted[^1].Run}", Growth.Slope(fitted, s => s.ManagedBytes), Growth.Slope(fitted, s => s.WorkingSetBytes));
        Row($"least squares, runs {halfway[0].Run}-{halfway[^1].Run}", Growth.Slope(halfway, s => s.ManagedBytes), Growth.Slope(halfway, s => s.WorkingSetBytes));
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The run reports the benchmark's own recorder keeps weigh about {reportBytes / 1024:0.0} KiB per run of the managed heap; the embedded server's caches and pools count too."));
    }

    /// <summary>What one kept run report weighs on the managed heap, measured on copies read back from the report's JSON.</summary>
    private static double ReportBytesPerRun(RunRecorder recorder)
    {
        // Several copies spread the noise of the heap readings. If 10 copies of 3 runs add 600
        // KiB, a copy weighs 60 KiB and a run 20 KiB.
        const int Copies = 10;
        // No completed run would mean dividing by zero below.
        if (recorder.Completed.Count == 0) return 0;
        var json = RunReportJson.ToJson(recorder.Completed);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var copies = Enumerable.Range(0, Copies).Select(_ => RunReportJson.Parse(json)).ToList();
        var after = GC.GetTotalMemory(forceFullCollection: true);
        // Without this the copies could be collected before the second reading, as nothing uses
        // them later, and the difference would miss them.
        GC.KeepAlive(copies);
        return (after - before) / (double)Copies / recorder.Completed.Count;
    }

    private static void WriteCsv(string path, List<MemorySample> samples)
    {
        // Takes all the samples, run 0 and warm-up included, and formats them in the invariant
        // culture so that no decimal comma splits a column.
        var text = new StringBuilder("run,wall_seconds,managed_bytes,working_set_bytes,scene_objects\n");
        foreach (var s in samples)
            text.Append(CultureInfo.InvariantCulture, $"{s.Run},{s.WallSeconds:0.###},{s.ManagedBytes},{s.WorkingSetBytes},{s.SceneObjects}\n");
        File.WriteAllText(path, text.ToString());
        Console.WriteLine($"Samples written to {path}.");
    }

    /// <summary>
    /// Takes bytes and prints KiB with an explicit sign: 1536 becomes +1.5.
    /// </summary>
    private static void Row(string what, double managedBytes, double workingSetBytes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what,-32} | {managedBytes / 1024,12:+0.0;-0.0;0.0} | {workingSetBytes / 1024,11:+0.0;-0.0;0.0} |"));

    private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>
    /// Climbs from the program's own directory to the root, so the working directory does not
    /// matter. Both subdirectories must exist, which passes over an unrelated directory of the same
    /// name; null means none matched.
    /// </summary>
    internal static string? FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "configs")) && Directory.Exists(Path.Combine(candidate, "cloud"))) return candidate;
        }
        return null;
    }
}
