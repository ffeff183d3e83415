using System.Globalization;
using Fathom.Bench.Common;

namespace Fathom.Bench.Cloud;

/// <summary>
/// Saves per second and per-save latency of the game's save pattern (GET, then PUT with If-Match, of a 1 KiB
/// user document) with every signed-in user saving at once over HTTP on loopback, beside the same store calls
/// the server makes for it made straight on the store, for each store. The two sides alternate (store, HTTP,
/// store, HTTP...) on fresh stores for --rounds rounds, so a busy moment of the machine falls on both. Each round
/// ends with the same HTTP load on the server over a store in memory (the server's own cost) and against routes
/// that answer at once (what HTTP alone allows on this machine).
/// Options: --seconds N (per run, default 5), --users N (default 64), --rounds N (default 3), --stores sqlite,postgres.
/// PostgreSQL runs when FATHOM_TEST_POSTGRES holds a connection string. The HTTP load client runs in a process of
/// its own; the store side runs in this one (it is the store).
/// </summary>
public static class CloudSaveBenchmark
{
    public static async Task<int> RunAsync(string[] args)
    {
        var settings = BenchSettings.Parse(args);
        if (settings is null)
        {
            Console.Error.WriteLine("Options: --seconds N (1-60) --users N (1-256) --rounds N (1-20) --stores sqlite,postgres");
            return 2;
        }
        string? postgres = Environment.GetEnvironmentVariable("FATHOM_TEST_POSTGRES");
        var kinds = settings.Stores.Where(kind => kind != "postgres" || !string.IsNullOrWhiteSpace(postgres)).ToArray();
        if (kinds.Length < settings.Stores.Count)
            Console.WriteLine("postgres: skipped, FATHOM_TEST_POSTGRES is not set.");
        Console.WriteLine($"Cloud save benchmark: {settings.Users} users at once, GET then conditional PUT of a {UserDocument.Size} B document, {settings.Seconds} s per run, {settings.Rounds} interleaved rounds, loopback only, {Environment.ProcessorCount} cores.");

        var raw = kinds.ToDictionary(k => k, _ => new List<LoadResult>());
        var http = kinds.ToDictionary(k => k, _ => new List<LoadResult>());
        var empty = new List<LoadResult>();
        var memory = new List<LoadResult>();
        // Round 0 warms the JIT, the pools and the database's caches on both sides, and is not counted.
        for (int round = 0; round <= settings.Rounds; round++)
        {
            foreach (string kind in kinds)
            {
                if (round == 0)
                {
                    var warm = settings with { Seconds = 1 };
                    await using (var lease = await StoreLease.OpenAsync(kind, postgres))
                        await RawStoreLoad.RunAsync(lease.Store, warm);
                    await using (var lease = await StoreLease.OpenAsync(kind, postgres))
                        await HttpLoad.RunAsync(lease.Store, warm);
                    if (kind == kinds[0])
                        await EmptyHttpServer.RunAsync(warm);
                    continue;
                }
                await using (var lease = await StoreLease.OpenAsync(kind, postgres))
                    raw[kind].Add(await RawStoreLoad.RunAsync(lease.Store, settings));
                await using (var lease = await StoreLease.OpenAsync(kind, postgres))
                    http[kind].Add(await HttpLoad.RunAsync(lease.Store, settings));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round} {kind}: store {Describe(raw[kind][^1])}; HTTP {Describe(http[kind][^1])}."));
            }
            if (round > 0)
            {
                await using (var store = new MemoryStore())
                    memory.Add(await HttpLoad.RunAsync(store, settings));
                empty.Add(await EmptyHttpServer.RunAsync(settings));
                Console.WriteLine($"round {round} HTTP over a store in memory: {Describe(memory[^1])}; HTTP with no work behind it: {Describe(empty[^1])}.");
            }
        }

        Console.WriteLine();
        Console.WriteLine("| store    | side  | saves/s min / median / max | p50 ms (median) | p99 ms (median) | HTTP / store, median of rounds (min-max) |");
        Console.WriteLine("|----------|-------|---------------------------:|----------------:|----------------:|-----------------------------------------:|");
        foreach (string kind in kinds)
        {
            double[] ratios = http[kind].Zip(raw[kind], (h, r) => h.SavesPerSecond / r.SavesPerSecond).ToArray();
            Console.WriteLine(Row(kind, "store", raw[kind], ""));
            Console.WriteLine(Row(kind, "HTTP", http[kind],
                string.Create(CultureInfo.InvariantCulture, $"{Spread.Median(ratios):F2} ({ratios.Min():F2}-{ratios.Max():F2})")));
        }
        Console.WriteLine(Row("memory", "HTTP", memory, "(the server's own work and HTTP's)"));
        Console.WriteLine(Row("(none)", "HTTP", empty, "(no work behind it: HTTP's own ceiling)"));
        return 0;
    }

    private static string Describe(LoadResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.SavesPerSecond:F0} saves/s, p50 {r.P50Ms:F2} ms, p99 {r.P99Ms:F2} ms");

    private static string Row(string kind, string side, List<LoadResult> runs, string ratio)
    {
        double[] rates = runs.Select(r => r.SavesPerSecond).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"| {kind,-8} | {side,-5} | {$"{rates.Min():F0} / {Spread.Median(rates):F0} / {rates.Max():F0}",26} | {Spread.Median(runs.Select(r => r.P50Ms)),15:F2} | {Spread.Median(runs.Select(r => r.P99Ms)),15:F2} | {ratio,40} |");
    }
}
