using System.Diagnostics;

namespace Fathom.Bench.Cloud;

/// <summary>Saves per second and per-save latency percentiles of one timed run.</summary>
internal sealed record LoadResult(double SavesPerSecond, double P50Ms, double P99Ms);

internal static class LoadMeasure
{
    /// <summary>
    /// Runs <paramref name="save"/> (user, n) in a loop for every user at once, each user on a task of its own
    /// so a store that completes synchronously cannot hold the others back: a warm-up second, then the timed run.
    /// </summary>
    public static async Task<LoadResult> RunAsync(BenchSettings settings, Func<int, long, Task> save)
    {
        await RunUsersAsync(settings.Users, TimeSpan.FromSeconds(1), save);
        var clock = Stopwatch.StartNew();
        List<long>[] latencies = await RunUsersAsync(settings.Users, TimeSpan.FromSeconds(settings.Seconds), save);
        double elapsed = clock.Elapsed.TotalSeconds;
        long[] all = latencies.SelectMany(l => l).Order().ToArray();
        return new LoadResult(all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static async Task<List<long>[]> RunUsersAsync(int users, TimeSpan duration, Func<int, long, Task> save)
    {
        using var stop = new CancellationTokenSource(duration);
        var token = stop.Token;
        return await Task.WhenAll(Enumerable.Range(0, users).Select(user => Task.Run(async () =>
        {
            var ticks = new List<long>(4096);
            for (long n = 0; !token.IsCancellationRequested; n++)
            {
                long start = Stopwatch.GetTimestamp();
                await save(user, n);
                ticks.Add(Stopwatch.GetTimestamp() - start);
            }
            return ticks;
        })));
    }

    private static double Percentile(long[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
}
