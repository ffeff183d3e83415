using System.Diagnostics;
using System.Globalization;

namespace Fathom.Bench.Cloud;

/// <summary>
/// Saves per second of the game's save pattern (GET then PUT of a 1 KiB user document) with 64 signed-in users
/// over HTTP on loopback, beside the same read-then-write straight on the store, for each store.
/// Options: --seconds N (per run, default 5), --users N (default 64), --stores sqlite,postgres.
/// PostgreSQL runs when FATHOM_TEST_POSTGRES holds a connection string.
/// </summary>
public static class CloudSaveBenchmark
{
    public static async Task<int> RunAsync(string[] args)
    {
        var settings = BenchSettings.Parse(args);
        if (settings is null)
        {
            Console.Error.WriteLine("Options: --seconds N (1-60) --users N (1-256) --stores sqlite,postgres");
            return 2;
        }
        string? postgres = Environment.GetEnvironmentVariable("FATHOM_TEST_POSTGRES");
        var results = new List<(string Store, double Http, double Raw)>();
        Console.WriteLine($"Cloud save benchmark: {settings.Users} users, GET then PUT of a {UserDocument.Size} B document, {settings.Seconds} s per run, loopback only.");

        foreach (string kind in settings.Stores)
        {
            if (kind == "postgres" && string.IsNullOrWhiteSpace(postgres))
            {
                Console.WriteLine("postgres: skipped, FATHOM_TEST_POSTGRES is not set.");
                continue;
            }
            double raw;
            await using (var lease = await StoreLease.OpenAsync(kind, postgres))
                raw = await RawStoreLoad.RunAsync(lease.Store, settings);
            double http;
            await using (var lease = await StoreLease.OpenAsync(kind, postgres))
                http = await HttpLoad.RunAsync(lease.Store, settings);
            results.Add((kind, http, raw));
            Console.WriteLine($"{kind}: {http:F0} saves/s over HTTP, {raw:F0} saves/s on the store ({http / raw:P0}).");
        }

        Console.WriteLine();
        Console.WriteLine("| store    | HTTP saves/s | store saves/s | HTTP / store |");
        Console.WriteLine("|----------|-------------:|--------------:|-------------:|");
        foreach (var (store, http, raw) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {store,-8} | {http,12:F0} | {raw,13:F0} | {http / raw,12:F2} |"));
        return 0;
    }

    /// <summary>Runs <paramref name="worker"/> on every user at once for a warm-up second and then the timed run.</summary>
    internal static async Task<double> MeasureAsync(BenchSettings settings, Func<int, CancellationToken, Task<long>> worker)
    {
        using (var warmUp = new CancellationTokenSource(TimeSpan.FromSeconds(1)))
            await Task.WhenAll(Enumerable.Range(0, settings.Users).Select(u => worker(u, warmUp.Token)));
        var clock = Stopwatch.StartNew();
        using var timed = new CancellationTokenSource(TimeSpan.FromSeconds(settings.Seconds));
        long[] counts = await Task.WhenAll(Enumerable.Range(0, settings.Users).Select(u => worker(u, timed.Token)));
        return counts.Sum() / clock.Elapsed.TotalSeconds;
    }
}
