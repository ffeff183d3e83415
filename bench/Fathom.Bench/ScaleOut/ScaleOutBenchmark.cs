using System.Globalization;
using Fathom.Bench.Cloud;
using Fathom.Bench.Common;
using Fathom.Cloud.Stores;
using Npgsql;

namespace Fathom.Bench.ScaleOut;

/// <summary>
/// Saves per second through nginx on loopback: one server instance on one PostgreSQL, and three instances, each
/// calling each user's shard itself by the map of a PL/Proxy coordinator of its own over the same two shards
/// (or, with --via-coordinators, sending every call through that coordinator), both brought up by deploy/up.sh (in their own directories, torn down
/// afterwards) and measured alternately in the same run (single, sharded, single, sharded...). Unless
/// --shared-cores, every PostgreSQL, server, nginx and the load generator runs on cores of its own
/// (<see cref="CorePlan"/>), as if on hosts of their own. Then, once, the same read and conditional replace
/// calling the store's SQL functions straight on the database server 0 uses, and for the shards on each
/// shard past the coordinator; and each set-up's server 0 alone, past nginx.
/// Options: --seconds N (per run, default 5), --users N (default 64), --rounds N (default 3), --shared-cores,
/// --one-coordinator (the three servers share coordinator 0, on server 0's host), --sharded-pool N (each sharded
/// server's connections; up.sh's default otherwise), --via-coordinators, --keep (leave both set-ups running).
/// </summary>
public static class ScaleOutBenchmark
{
    public static async Task<int> RunAsync(string[] args)
    {
        bool keep = args.Contains("--keep");
        bool pin = !args.Contains("--shared-cores");
        bool oneCoordinator = args.Contains("--one-coordinator");
        bool viaCoordinators = args.Contains("--via-coordinators");
        int at = Array.IndexOf(args, "--sharded-pool");
        int? shardedPool = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 128 ? p : null;
        if (at >= 0 && shardedPool is null)
        {
            Console.Error.WriteLine("--sharded-pool takes 1-128");
            return 2;
        }
        var settings = BenchSettings.Parse([.. args.Where((a, i) => a is not ("--keep" or "--shared-cores" or "--one-coordinator" or "--via-coordinators") && (at < 0 || (i != at && i != at + 1)))]);
        if (settings is null)
        {
            Console.Error.WriteLine("Options: --seconds N (1-60) --users N (1-256) --rounds N (1-20) --shared-cores --one-coordinator --sharded-pool N --via-coordinators --keep");
            return 2;
        }
        if (pin && !CorePlan.Fits)
        {
            Console.Error.WriteLine($"scale-out: pinning needs {CorePlan.CoresNeeded} cores and there are {Environment.ProcessorCount}; give --shared-cores");
            return 2;
        }
        var plan = new CorePlan();
        Console.WriteLine($"Scale-out benchmark: {settings.Users} users, GET then conditional PUT of a {UserDocument.Size} B document, {settings.Seconds} s per run, {settings.Rounds} alternating rounds, loopback only, " +
            (oneCoordinator ? "the sharded servers on one coordinator, " : "a coordinator beside each sharded server, ") +
            (viaCoordinators ? "every call through the coordinators, " : "each user's calls straight to the user's shard, ") +
            (pin ? $"parts pinned: {plan}." : $"{Environment.ProcessorCount} cores shared by everything."));

        Console.WriteLine("Bringing up both set-ups...");
        await using var single = await BenchDeployment.UpAsync("single", shards: 0, instances: 1, keep);
        await using var sharded = await BenchDeployment.UpAsync("sharded", shards: 2, instances: 3, keep, oneCoordinator ? "1" : "per-instance", shardedPool, direct: !viaCoordinators);
        if (pin)
        {
            await plan.PinAsync(single, instances: 1);
            await plan.PinAsync(sharded, instances: 3);
            LoadClientProcess.Cores = plan.Client;
        }

        var singleRuns = new List<LoadResult>();
        var shardedRuns = new List<LoadResult>();
        // Round 0 warms both up (the servers' code, every database backend's plans) and is not counted; a
        // shorter one left the first counted round at half speed.
        for (int round = 0; round <= settings.Rounds; round++)
        {
            var s = await HttpLoad.RunAsync(single.Url, settings);
            var t = await HttpLoad.RunAsync(sharded.Url, settings);
            if (round == 0) continue;
            singleRuns.Add(s);
            shardedRuns.Add(t);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: single {s.SavesPerSecond:F0} saves/s (p50 {s.P50Ms:F1} ms, p99 {s.P99Ms:F1} ms); sharded {t.SavesPerSecond:F0} saves/s (p50 {t.P50Ms:F1} ms, p99 {t.P99Ms:F1} ms)"));
        }

        double singleDirect = await FunctionsAsync(single, settings);
        double shardedDirect = await FunctionsAsync(sharded, settings);
        double onShards = await ShardDirectLoad.RunAsync(Connection(sharded, settings), sharded.ShardConnections, sharded.ShardOfPartition, settings);
        double straight = (await HttpLoad.RunAsync(single.InstanceUrl(0), settings)).SavesPerSecond;
        double shardedStraight = (await HttpLoad.RunAsync(sharded.InstanceUrl(0), settings)).SavesPerSecond;

        double[] ratios = shardedRuns.Zip(singleRuns, (t, s) => t.SavesPerSecond / s.SavesPerSecond).ToArray();
        Console.WriteLine();
        Console.WriteLine("| set-up                              | nginx saves/s min / median / max | p50 / p99 ms (median) | the functions, saves/s |");
        Console.WriteLine("|-------------------------------------|---------------------------------:|----------------------:|-----------------------:|");
        Console.WriteLine(Row("1 instance, 1 PostgreSQL", singleRuns, singleDirect));
        Console.WriteLine(Row(oneCoordinator ? "3 instances, 1 coordinator, 2 shards" : "3 instances + coordinators, 2 shards", shardedRuns, shardedDirect));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Scale-out, sharded / single through nginx: {Spread.Median(ratios):F2}x (rounds {ratios.Min():F2}-{ratios.Max():F2}); the functions alone: {shardedDirect / singleDirect:F2}x."));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The shards called directly: {onShards:F0} saves/s, {onShards / shardedDirect:F2}x coordinator 0's rate. Server 0 alone, past nginx: single {straight:F0} saves/s, sharded {shardedStraight:F0} saves/s."));
        return 0;
    }

    private static async Task<double> FunctionsAsync(BenchDeployment deployment, BenchSettings settings)
    {
        await using var store = new PostgresDocumentStore(Connection(deployment, settings));
        await store.InitializeAsync();
        return (await RawStoreLoad.RunAsync(store, settings)).SavesPerSecond;
    }

    private static string Connection(BenchDeployment deployment, BenchSettings settings) =>
        new NpgsqlConnectionStringBuilder(deployment.StoreConnection) { MaxPoolSize = Math.Max(64, settings.Users) }.ConnectionString;

    private static string Row(string setup, List<LoadResult> runs, double direct)
    {
        double[] rates = runs.Select(r => r.SavesPerSecond).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"| {setup,-35} | {$"{rates.Min():F0} / {Spread.Median(rates):F0} / {rates.Max():F0}",32} | {$"{Spread.Median(runs.Select(r => r.P50Ms)):F1} / {Spread.Median(runs.Select(r => r.P99Ms)):F1}",21} | {direct,22:F0} |");
    }
}
