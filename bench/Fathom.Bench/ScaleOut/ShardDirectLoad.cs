using Fathom.Bench.Cloud;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Npgsql;

namespace Fathom.Bench.ScaleOut;

/// <summary>
/// The same read-then-write on the same keys as <see cref="RawStoreLoad"/>, each sent straight to the shard
/// that holds it: what the shards do without the coordinator's hop.
/// </summary>
internal static class ShardDirectLoad
{
    public static async Task<double> RunAsync(string coordinator, IReadOnlyList<string> shards, IReadOnlyList<int> shardOfPartition, BenchSettings settings)
    {
        var keys = Enumerable.Range(0, settings.Users).Select(u => new DocumentKey("UserData", $"benchuser{u:D4}")).ToArray();
        var owners = new int[keys.Length];
        await using (var connection = new NpgsqlConnection(coordinator))
        {
            await connection.OpenAsync();
            for (int u = 0; u < keys.Length; u++)
            {
                await using var command = new NpgsqlCommand("SELECT fathom_partition_of($1, $2)", connection);
                command.Parameters.Add(new NpgsqlParameter { Value = keys[u].OwnerKey });
                command.Parameters.Add(new NpgsqlParameter { Value = shardOfPartition.Count });
                owners[u] = shardOfPartition[(int)(await command.ExecuteScalarAsync())!];
            }
        }
        // Not initialised: a store refuses to start on a shard, but its calls are the shard's own functions.
        var stores = shards.Select(s => new PostgresDocumentStore(new NpgsqlConnectionStringBuilder(s) { MaxPoolSize = Math.Max(64, settings.Users) }.ConnectionString)).ToArray();
        try
        {
            string[] bodies = Enumerable.Range(0, 16).Select(UserDocument.Fields).ToArray();
            return (await LoadMeasure.RunAsync(settings, async (user, n) =>
            {
                var store = stores[owners[user]];
                string stored = await store.GetAsync(keys[user])
                    ?? throw new InvalidOperationException("A benchmark document is not on the shard its partition names.");
                if (!await store.ReplaceIfTagAsync(keys[user], EntityTags.Of(stored), bodies[n % bodies.Length]))
                    throw new InvalidOperationException("A benchmark save was refused.");
            })).SavesPerSecond;
        }
        finally
        {
            foreach (var store in stores)
                await store.DisposeAsync();
        }
    }
}
