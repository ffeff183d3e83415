using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>The partitions a shard owns, which its direct functions check (see <see cref="PostgresShardGuardSql"/>).</summary>
internal static class PostgresShardPartitions
{
    /// <summary>
    /// Makes <paramref name="partitions"/> exactly the shard's own. The table is locked alone first, which waits
    /// for the direct calls under way (each holds it until it commits) and holds back new ones until this
    /// commits. A shard migrated by an older version has no such table and is left alone: servers call it only
    /// through the coordinator.
    /// </summary>
    public static async Task SetAsync(string connectionString, string schema, int[] partitions, int partitionCount, CancellationToken cancellationToken)
    {
        string table = PostgresMigration.QuoteIdentifier(schema) + ".shard_partitions";
        await using var shard = await PostgresMigration.OpenAsync(connectionString, cancellationToken).ConfigureAwait(false);
        await using var transaction = await shard.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        await using (var probe = new NpgsqlCommand("SELECT to_regclass($1) IS NOT NULL", shard))
        {
            probe.Parameters.Add(new NpgsqlParameter { Value = table, NpgsqlDbType = NpgsqlDbType.Text });
            if (await probe.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not true)
                return;
        }
        foreach (string sql in new[]
        {
            $"LOCK TABLE {table} IN ACCESS EXCLUSIVE MODE",
            $"DELETE FROM {table} WHERE partition <> ALL ($1) OR partition_count <> $2",
            $"INSERT INTO {table} (partition, partition_count) SELECT p, $2 FROM unnest($1) p ON CONFLICT (partition) DO NOTHING",
        })
        {
            await using var command = new NpgsqlCommand(sql, shard);
            if (sql.Contains("$1", StringComparison.Ordinal))
            {
                command.Parameters.Add(new NpgsqlParameter { Value = partitions, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
                command.Parameters.Add(new NpgsqlParameter { Value = partitionCount, NpgsqlDbType = NpgsqlDbType.Integer });
            }
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }
}
