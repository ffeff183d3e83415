using System.Globalization;
using Fathom.Bench.Cloud;
using Fathom.Cloud.Stores;
using Npgsql;

namespace Fathom.Bench.ScaleOut;

/// <summary>
/// Saves per second through nginx on loopback: one server instance on one PostgreSQL, then three instances
/// on a PL/Proxy coordinator over two shards (both set up by deploy/up.sh in their own directories and torn
/// down afterwards), beside the same read-then-write calling the store's SQL functions straight on the
/// database the servers use, and for the shards also on each shard past the coordinator.
/// Options: --seconds N (per run, default 5), --users N (default 64), --keep (leave both set-ups running).
/// </summary>
public static class ScaleOutBenchmark
{
    private sealed record Row(string Setup, double Http, double Direct, double? Shards);

    public static async Task<int> RunAsync(string[] args)
    {
        bool keep = args.Contains("--keep");
        var settings = BenchSettings.Parse([.. args.Where(a => a != "--keep")]);
        if (settings is null)
        {
            Console.Error.WriteLine("Options: --seconds N (1-60) --users N (1-256) --keep");
            return 2;
        }
        Console.WriteLine($"Scale-out benchmark: {settings.Users} users, GET then PUT of a {UserDocument.Size} B document, {settings.Seconds} s per run, loopback only, {Environment.ProcessorCount} cores shared by everything.");

        var single = await MeasureAsync("single", "1 instance, 1 PostgreSQL", shards: 0, instances: 1, settings, keep);
        var sharded = await MeasureAsync("sharded", "3 instances, coordinator + 2 shards", shards: 2, instances: 3, settings, keep);

        Console.WriteLine();
        Console.WriteLine("| set-up                              | nginx saves/s | functions saves/s | nginx / functions |");
        Console.WriteLine("|-------------------------------------|--------------:|------------------:|------------------:|");
        foreach (var row in new[] { single, sharded })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {row.Setup,-35} | {row.Http,13:F0} | {row.Direct,17:F0} | {row.Http / row.Direct,17:F2} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Scale-out: {sharded.Http / single.Http:F2}x the saves per second through nginx; the functions alone: {sharded.Direct / single.Direct:F2}x."));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The shards called directly: {sharded.Shards:F0} saves/s, {sharded.Shards / sharded.Direct:F2}x the coordinator's rate."));
        return 0;
    }

    private static async Task<Row> MeasureAsync(string name, string setup, int shards, int instances, BenchSettings settings, bool keep)
    {
        Console.WriteLine($"{setup}: bringing it up...");
        await using var deployment = await BenchDeployment.UpAsync(name, shards, instances, keep);
        double http = (await HttpLoad.RunAsync(deployment.Url, settings)).SavesPerSecond;
        string connection = new NpgsqlConnectionStringBuilder(deployment.StoreConnection) { MaxPoolSize = Math.Max(64, settings.Users) }.ConnectionString;
        double direct;
        await using (var store = new PostgresDocumentStore(connection))
        {
            await store.InitializeAsync();
            direct = (await RawStoreLoad.RunAsync(store, settings)).SavesPerSecond;
        }
        Console.WriteLine($"{setup}: {http:F0} saves/s through nginx, {direct:F0} saves/s calling the functions directly ({http / direct:P0}).");
        if (instances == 1)
        {
            double straight = (await HttpLoad.RunAsync(deployment.InstanceUrl(0), settings)).SavesPerSecond;
            Console.WriteLine($"{setup}: {straight:F0} saves/s straight to the instance, past nginx.");
        }
        double? onShards = null;
        if (shards > 0)
        {
            // After the coordinator's run, which left the documents there to be read on their shards.
            onShards = await ShardDirectLoad.RunAsync(connection, deployment.ShardConnections, deployment.ShardOfPartition, settings);
            Console.WriteLine($"{setup}: {onShards:F0} saves/s calling the functions on the shards themselves, past the coordinator.");
        }
        return new Row(setup, http, direct, onShards);
    }
}
