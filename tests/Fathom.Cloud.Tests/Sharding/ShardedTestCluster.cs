using Fathom.Cloud.Stores;
using Npgsql;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>
/// A cluster of its own on the servers named by FATHOM_TEST_COORDINATOR and FATHOM_TEST_SHARDS (connection
/// strings separated by '|'): one new schema of the same name on the coordinator and on every shard, migrated
/// the way the migrate command does it, with a PL/Proxy cluster named after the schema; all dropped
/// afterwards. Without the variables the calling test is skipped, or fails when FATHOM_REQUIRE_SHARDS=1.
/// </summary>
public sealed class ShardedTestCluster : IAsyncDisposable
{
    public const string CoordinatorVariable = "FATHOM_TEST_COORDINATOR";
    public const string ShardsVariable = "FATHOM_TEST_SHARDS";
    public const string RequireVariable = "FATHOM_REQUIRE_SHARDS";

    private readonly string _coordinatorAdmin;
    private readonly IReadOnlyList<string> _shardAdmins;

    private ShardedTestCluster(string coordinatorAdmin, IReadOnlyList<string> shardAdmins, string schema, ShardMap map)
    {
        _coordinatorAdmin = coordinatorAdmin;
        _shardAdmins = shardAdmins;
        Schema = schema;
        Map = map;
        Coordinator = Scoped(coordinatorAdmin);
        Shards = shardAdmins.Select(Scoped).ToList();
    }

    public string Schema { get; }
    public ShardMap Map { get; }

    /// <summary>The coordinator, with the cluster's schema as search path: what a server connects to.</summary>
    public string Coordinator { get; }

    /// <summary>Each shard, with the cluster's schema as search path, for looking at the rows themselves.</summary>
    public IReadOnlyList<string> Shards { get; }

    /// <summary>The coordinator and shard connection strings from the environment; skips or fails without them.</summary>
    public static (string Coordinator, IReadOnlyList<string> Shards) ServersOrSkip()
    {
        string? coordinator = Environment.GetEnvironmentVariable(CoordinatorVariable);
        string? shards = Environment.GetEnvironmentVariable(ShardsVariable);
        if (string.IsNullOrWhiteSpace(coordinator) || string.IsNullOrWhiteSpace(shards))
        {
            if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
                throw new InvalidOperationException($"{RequireVariable}=1 but {CoordinatorVariable} or {ShardsVariable} is not set.");
            Skip.If(true, $"{CoordinatorVariable} and {ShardsVariable} are not set; the sharded suite did not run (deploy/up.sh sets them).");
        }
        return (coordinator!, shards!.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>How far <see cref="CreateOrSkipAsync"/> goes.</summary>
    public enum Stage
    {
        EmptySchemas,
        ShardsMigrated,
        Ready,
    }

    /// <summary>A new cluster over every shard, migrated up to <paramref name="stage"/>.</summary>
    public static async Task<ShardedTestCluster> CreateOrSkipAsync(Stage stage = Stage.Ready)
    {
        var (coordinator, shards) = ServersOrSkip();
        // Hex digits only, so it is safe in DDL and valid as a cluster name.
        string schema = "fathom_shard_test_" + Guid.NewGuid().ToString("N");
        var cluster = new ShardedTestCluster(coordinator, shards, schema, ShardMap.RoundRobin(shards.Count));
        try
        {
            foreach (string admin in shards.Prepend(coordinator))
                await ExecuteAsync(admin, $"CREATE SCHEMA \"{schema}\"");
            if (stage >= Stage.ShardsMigrated)
            {
                foreach (string shard in cluster.Shards)
                    await PostgresMigration.MigrateAsync(shard, PostgresLayout.Shard);
            }
            if (stage == Stage.Ready)
                await PostgresCoordinatorMigration.MigrateAsync(cluster.Coordinator, cluster.Shards, cluster.Map, schema);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>The shard that holds <paramref name="ownerKey"/>'s rows, by the coordinator's own partition function.</summary>
    public async Task<int> ShardOfAsync(string ownerKey)
    {
        await using var connection = new NpgsqlConnection(Coordinator);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT fathom_partition_of($1, $2)", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = ownerKey });
        command.Parameters.Add(new NpgsqlParameter { Value = Map.PartitionCount });
        return Map.ShardOfPartition[(int)(await command.ExecuteScalarAsync())!];
    }

    public static async Task<List<string[]>> QueryAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string[]>();
        while (await reader.ReadAsync())
            rows.Add(Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!).ToArray());
        return rows;
    }

    public static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(_coordinatorAdmin, $"DROP SERVER IF EXISTS \"{Schema}\" CASCADE");
        foreach (string admin in _shardAdmins.Prepend(_coordinatorAdmin))
            await ExecuteAsync(admin, $"DROP SCHEMA IF EXISTS \"{Schema}\" CASCADE");
    }

    private string Scoped(string connectionString) => new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = Schema }.ConnectionString;
}
