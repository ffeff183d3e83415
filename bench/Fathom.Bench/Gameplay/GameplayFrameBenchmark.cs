using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fathom.Bench.Common;
using Fathom.Engine.Assets;
using Fathom.Game;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Bench.Gameplay;

/// <summary>
/// One frame's update cost of a run with 100, 1,000 and 10,000 items laid out: every item patrols, bobs and
/// jiggles, the hook rises through them with the contact stage finding what it touches. Reports the time
/// per frame, per item, and how many pairs the contact stage compared exactly (the items near the hook).
/// Runs pinned to one core, and each size warms up for at least <see cref="WarmUp"/> before it is timed, so the
/// JIT has optimised the frame loop for that size. Reports the median round, and the fastest and slowest.
/// The slowest frame is reported too: an item woken near the hook replays the frames it slept through then.
/// Options: --frames N (per round, default 600), --rounds N (default 5), --core N (default the last),
/// --configs DIR (default assets/configs), --awake (no item sleeps: the cost of updating every item).
/// </summary>
public static class GameplayFrameBenchmark
{
    private static readonly int[] ItemCounts = [100, 1_000, 10_000];
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    public static Task<int> RunAsync(string[] args)
    {
        int frames = 600, rounds = 5;
        string? configs = null;
        int? core = null;
        var sleep = !args.Contains("--awake");
        args = args.Where(a => a != "--awake").ToArray();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0: frames = f; break;
                case "--rounds" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0: rounds = r; break;
                case "--configs": configs = args[i + 1]; break;
                case "--core" when CorePinning.TryParseCore(args[i + 1], out var c): core = c; break;
                default: return Fail($"bad option '{args[i]} {args[i + 1]}'");
            }
        }
        if (args.Length % 2 != 0) return Fail($"option '{args[^1]}' needs a value");

        GameplayConfigs tuning;
        try { tuning = GameplayConfigs.Load(configs ?? FindConfigs()); }
        catch (Exception e) when (e is TuningAssetException or DirectoryNotFoundException) { return Fail(e.Message); }

        EngineLog.Enabled = false;
        var pinned = CorePinning.Pin(core);
        Console.WriteLine($"Gameplay frame benchmark: {frames} frames x {rounds} rounds per size after a {WarmUp.TotalSeconds:0} s warm-up, on core {pinned}; 1/60 s steps; far items {(sleep ? "sleep" : "stay awake")}.");
        Console.WriteLine();
        Console.WriteLine("| items  | µs per frame (median) | min - max µs | ns per item | of which contacts, µs | slowest frame, µs | exact pair tests per frame | items touched |");
        Console.WriteLine("|-------:|----------------------:|-------------:|------------:|----------------------:|------------------:|---------------------------:|--------------:|");
        foreach (var count in ItemCounts)
        {
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < WarmUp) Measure(tuning, count, frames / 4, 1, sleep);
            var result = Measure(tuning, count, frames, rounds, sleep);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {count,6} | {result.MicrosPerFrame,21:F1} | {$"{result.MinMicros:F0} - {result.MaxMicros:F0}",12} | {result.MicrosPerFrame * 1000 / count,11:F1} | {result.ContactMicros,21:F1} | {result.SlowestMicros,17:F0} | {result.PairTests,26:F2} | {result.Touched,13} |"));
        }
        return Task.FromResult(0);
    }

    private sealed record Result(double MicrosPerFrame, double MinMicros, double MaxMicros, double ContactMicros, double SlowestMicros, double PairTests, int Touched);

    private static Result Measure(GameplayConfigs tuning, int items, int frames, int rounds, bool sleep)
    {
        var slowest = new List<double>();
        var times = new List<double>();
        var contactTimes = new List<double>();
        double pairs = 0;
        var touched = 0;
        for (var round = 0; round < rounds; round++)
        {
            using var run = BenchRun.Build(tuning, items, sleep);
            var physics = Physics2D.For(run.Scene);
            // Warm-up frames put the hook deep among the items, rising.
            run.Host.StepFrames(frames / 4);
            // No collider joins while measuring, so the contact stage can be timed on its own.
            var timed = new TimedContacts(physics);
            run.Scene.Contacts = timed;
            long tests = 0;
            long worst = 0;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var start = clock.ElapsedTicks;
                run.Host.Step();
                worst = Math.Max(worst, clock.ElapsedTicks - start);
                tests += physics.CandidatePairs;
            }
            clock.Stop();
            slowest.Add(worst * 1e6 / Stopwatch.Frequency);
            times.Add(clock.Elapsed.TotalMicroseconds / frames);
            contactTimes.Add(timed.Elapsed.TotalMicroseconds / frames);
            pairs = (double)tests / frames;
            touched = items - run.Items.ExistingItemViews.Count(v => v.IsPatrolling);
        }
        times.Sort();
        contactTimes.Sort();
        slowest.Sort();
        return new Result(times[times.Count / 2], times[0], times[^1], contactTimes[contactTimes.Count / 2], slowest[slowest.Count / 2], pairs, touched);
    }

    private sealed class TimedContacts(Physics2D inner) : IContactStage
    {
        private readonly Stopwatch _clock = new();
        public TimeSpan Elapsed => _clock.Elapsed;

        public void Step(Scene scene, float deltaTime)
        {
            _clock.Start();
            inner.Step(scene, deltaTime);
            _clock.Stop();
        }
    }

    private static string FindConfigs()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "configs");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/configs not found above the benchmark; give --configs DIR");
    }

    private static Task<int> Fail(string message)
    {
        Console.Error.WriteLine($"gameplay: {message}");
        return Task.FromResult(2);
    }
}
