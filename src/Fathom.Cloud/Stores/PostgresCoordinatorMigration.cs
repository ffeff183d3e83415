/*
 * Compares a shard map with the given shards and with the cluster already defined on the
 * coordinator, then redefines the cluster and sets each shard's partition list. MigrateAsync
 * drives it: argument checks, one locked transaction on the coordinator, a look at every shard, a
 * comparison of old and new placement, and only then changes to the cluster. The partition lists
 * are set through the shards' own connection strings, outside that transaction, so their order
 * around its commit matters. The helpers work on the coordinator's open connection, except
 * CheckShardAsync, which opens one to the shard it checks.
 */
using Npgsql;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Makes a database the PL/Proxy coordinator of migrated shards: the plproxy extension, a foreign server named
/// after the cluster with one connection string per partition, a user mapping with the shards' credentials and
/// the proxy functions, all in one transaction. Run again with a new map after copying partitions to a shard.
/// </summary>
public static class PostgresCoordinatorMigration
{
    /// <param name="moving">
    /// The partitions this map gives to another shard than before, which must have been copied there already;
    /// a map that moves any other partition (or none of these) is refused, so no rerun repoints data by mistake.
    /// </param>
    public static async Task<CoordinatorMigrationResult> MigrateAsync(
        string coordinator, IReadOnlyList<string> shards, ShardMap map, string cluster = ShardMap.DefaultCluster,
        IReadOnlyCollection<int>? moving = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(shards);
        ArgumentNullException.ThrowIfNull(map);
        ShardMap.CheckClusterName(cluster);
        if (shards.Count != map.ShardCount)
            throw new ArgumentException($"The map places partitions on {map.ShardCount} shards, but {shards.Count} are given.");
        // Position is identity from here on: links[i], shards[i] and shard number i in the map all
        // mean the same shard, so none of these lists may be sorted or filtered.
        var links = shards.Select(ShardConnection.FromNpgsql).ToList();
        if (links.Any(l => l.User != links[0].User || l.Password != links[0].Password))
            throw new ArgumentException("Every shard must take the same user and password: the coordinator keeps one user mapping per cluster.");
        // Compared by the converted Libpq text, because that text is what later tells which shard
        // a partition was on; two equal entries would make that lookup ambiguous.
        if (links.Select(l => l.Libpq).Distinct().Count() != links.Count)
            throw new ArgumentException("The same shard is given twice.");

        await using var connection = await PostgresMigration.OpenAsync(coordinator, cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // The schema name found on the coordinator is also the one looked for and written on each
        // shard, so both sides must use the same name.
        string schema = await PostgresMigration.LockAsync(connection, cancellationToken).ConfigureAwait(false);
        // Every shard is checked before the first change, so a missing or outdated shard stops the
        // run while the coordinator and the partition lists are still as they were.
        for (int i = 0; i < shards.Count; i++)
            await CheckShardAsync(shards[i], i, links[i], schema, cancellationToken).ConfigureAwait(false);

        var before = await PostgresMigration.ReadStateAsync(connection, schema, cancellationToken).ConfigureAwait(false);
        // A null state means no schema yet and passes both this check and the version check, since
        // comparing a null version yields false. An older coordinator passes too and is brought up
        // to date by the steps below.
        if (before is { Layout: not PostgresLayout.Coordinator })
            throw new InvalidDataException($"Schema \"{schema}\" on the coordinator holds the store's tables ({PostgresSchemaState.Name(before.Layout)}); a coordinator holds none. Use an empty database.");
        if (before?.Version > PostgresMigration.Version)
            throw new InvalidDataException($"Schema \"{schema}\" was migrated by a newer version ({before.Version}); this one knows {PostgresMigration.Version}.");

        await CreateExtensionAsync(connection, cancellationToken).ConfigureAwait(false);
        // Must run before DefineClusterAsync, which drops the server these strings are read from.
        var previous = await ReadPartitionsAsync(connection, cluster, cancellationToken).ConfigureAwait(false);
        if (previous.Count > 0 && previous.Count != map.PartitionCount)
            throw new InvalidDataException($"Cluster '{cluster}' has {previous.Count} partitions; changing the count would move every document, so it stays {previous.Count}.");
        // Turns the map into one connection string per partition, indexed by partition number: a
        // map of [0, 0, 1] gives shard 0's string twice, then shard 1's.
        var partitions = map.ShardOfPartition.Select(s => links[s].Libpq).ToArray();
        // A partition has moved when its connection string text differs from the stored one. On a
        // first run there is nothing to compare, so nothing counts as moved and a non-empty moving
        // list is refused.
        var moved = previous.Count == 0
            ? []
            : Enumerable.Range(0, partitions.Length).Where(p => previous[p] != partitions[p]).ToList();
        // Both lists are sorted, so the order given does not matter, but the match must be exact:
        // for moved partitions 2 and 5, neither {2} nor {2, 5, 5} is accepted.
        if (!moved.Order().SequenceEqual((moving ?? []).Order()))
            throw new InvalidDataException(moved.Count == 0
                ? $"This map moves no partition, but {string.Join(",", moving!.Order())} were said to move; nothing was changed."
                : $"This map puts partitions {string.Join(",", moved)} on other shards than before. Copy their rows there first, then confirm them as moving (migrate coordinator --moving {string.Join(",", moved)}); nothing was changed.");
        // A moving partition leaves its old shard before any map points elsewhere, and joins its new shard
        // only once this coordinator's map does: a server routing by an older map is refused meanwhile.
        var wasOn = previous.Select(libpq => links.FindIndex(l => l.Libpq == libpq)).ToArray();
        // Gives each shard only the partitions it had before and keeps now; on a first run that is
        // its whole share. With partitions going from [0, 0, 0, 1] to [0, 0, 1, 1], shard 0 is set
        // to {0, 1} and shard 1 to {3}, leaving partition 2 with neither until after the commit. A
        // former shard that is no longer listed has index -1 in wasOn, so its partitions are kept
        // by none here.
        for (int i = 0; i < shards.Count; i++)
        {
            int shard = i;
            var kept = Enumerable.Range(0, partitions.Length).Where(p => map.ShardOfPartition[p] == shard && (wasOn.Length == 0 || wasOn[p] == shard));
            await PostgresShardPartitions.SetAsync(shards[i], schema, kept.ToArray(), map.PartitionCount, cancellationToken).ConfigureAwait(false);
        }
        await DefineClusterAsync(connection, cluster, partitions, links[0], cancellationToken).ConfigureAwait(false);
        string quoted = PostgresMigration.QuoteIdentifier(schema);
        // The proxy functions are created with the cluster's name and partition count, so they are
        // rewritten in the same transaction as the server they go with.
        await PostgresMigration.ExecuteAsync(connection, PostgresProxySql.Create(quoted, cluster, map.PartitionCount), cancellationToken).ConfigureAwait(false);
        // Shared documents use their collection name as owner key, so this one partition holds all
        // of GameConfig.
        int gameConfig = await PartitionOfAsync(connection, quoted, DocumentKey.GameConfigCollection, map.PartitionCount, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        // Only now, with the new map committed, does each shard get its full share; in the example
        // above shard 1 goes from {3} to {2, 3}. Doing this before the commit would let the new
        // shard accept a partition that the coordinator still routes to the old one.
        for (int i = 0; i < shards.Count; i++)
        {
            int shard = i;
            var owned = Enumerable.Range(0, partitions.Length).Where(p => map.ShardOfPartition[p] == shard);
            await PostgresShardPartitions.SetAsync(shards[i], schema, owned.ToArray(), map.PartitionCount, cancellationToken).ConfigureAwait(false);
        }
        return new CoordinatorMigrationResult(schema, cluster, map, links.Select(l => l.Describe).ToList(), gameConfig, previous.Count == 0, moved);
    }

    /// <summary>
    /// Opens the shard and reads its schema state, turning failures into an InvalidDataException
    /// that names the shard by index and description. PostgresException derives from
    /// NpgsqlException, so a refusal by the server, such as a failed sign-in, is also reported as
    /// unreachable.
    /// </summary>
    private static async Task CheckShardAsync(string connectionString, int index, ShardConnection link, string schema, CancellationToken cancellationToken)
    {
        PostgresSchemaState? state;
        try
        {
            await using var shard = await PostgresMigration.OpenAsync(connectionString, cancellationToken).ConfigureAwait(false);
            state = await PostgresMigration.ReadStateAsync(shard, schema, cancellationToken).ConfigureAwait(false);
        }
        catch (NpgsqlException ex)
        {
            throw new InvalidDataException($"Shard {index} ({link.Describe}) cannot be reached: {ex.Message}", ex);
        }
        // The version must be equal, not merely no newer: unlike the coordinator, a shard is not
        // upgraded by this run. A null state fails the pattern first, so state.Version is never
        // read from null.
        if (state is not { Layout: PostgresLayout.Shard } || state.Version != PostgresMigration.Version)
            throw new InvalidDataException(
                $"Shard {index} ({link.Describe}) has no shard schema \"{schema}\" of version {PostgresMigration.Version} " +
                $"(found: {(state is null ? "nothing" : $"{PostgresSchemaState.Name(state.Layout)} {state.Version}")}); migrate it as a shard first.");
    }

    /// <summary>
    /// Translates only the error for a missing extension file into advice to install it; other
    /// database errors pass through unchanged. An extension that already exists is left in the
    /// schema it is in.
    /// </summary>
    private static async Task CreateExtensionAsync(NpgsqlConnection connection, CancellationToken cancellationToken)
    {
        try
        {
            // In pg_catalog, so that dropping a schema never takes the language with it.
            await PostgresMigration.ExecuteAsync(connection, "CREATE EXTENSION IF NOT EXISTS plproxy SCHEMA pg_catalog", cancellationToken).ConfigureAwait(false);
        }
        catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UndefinedFile)
        {
            throw new InvalidDataException("PL/Proxy is not installed on the coordinator's server (Debian: postgresql-15-plproxy).", ex);
        }
    }

    /// <summary>The connection string of each partition of an existing cluster, in order; empty when there is none.</summary>
    private static async Task<List<string>> ReadPartitionsAsync(NpgsqlConnection connection, string cluster, CancellationToken cancellationToken)
    {
        // The name pattern skips options such as connection_lifetime. Sorting by the number rather
        // than the text puts p2 before p10, so that the list index equals the partition number,
        // which the comparison with the new map relies on.
        await using var command = new NpgsqlCommand("""
            SELECT o.option_value FROM pg_foreign_server s, pg_options_to_table(s.srvoptions) o
            WHERE s.srvname = $1 AND o.option_name ~ '^p[0-9]+$'
            ORDER BY substr(o.option_name, 2)::int
            """, connection);
        command.Parameters.Add(new NpgsqlParameter { Value = cluster });
        var partitions = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            partitions.Add(reader.GetString(0));
        return partitions;
    }

    /// <summary>Replaces the foreign server and its user mapping; the DDL is quoted by the server's own format().</summary>
    private static async Task DefineClusterAsync(NpgsqlConnection connection, string cluster, string[] partitions, ShardConnection credentials, CancellationToken cancellationToken)
    {
        // CASCADE takes the user mapping along with the server, which is why the mapping and the
        // grant are made anew below. All of it runs in the caller's transaction, so a failure
        // brings the old cluster back.
        await PostgresMigration.ExecuteAsync(connection, $"DROP SERVER IF EXISTS {PostgresMigration.QuoteIdentifier(cluster)} CASCADE", cancellationToken).ConfigureAwait(false);
        // WITH ORDINALITY counts from 1 and partitions from 0, hence t.o - 1: the strings a and b
        // become p0 'a', p1 'b'.
        await ExecuteFormattedAsync(connection, """
            SELECT format('CREATE SERVER %I FOREIGN DATA WRAPPER plproxy OPTIONS (connection_lifetime %L, %s)',
                          $1, '1800', string_agg(format('p%s %L', t.o - 1, t.c), ', ' ORDER BY t.o))
            FROM unnest($2::text[]) WITH ORDINALITY AS t(c, o)
            """, [cluster, partitions], cancellationToken).ConfigureAwait(false);
        // Joining text to a null gives null, and concat_ws skips nulls, so a missing user or
        // password drops out of the options; with both missing the OPTIONS clause is left out
        // altogether.
        await ExecuteFormattedAsync(connection, """
            SELECT format('CREATE USER MAPPING FOR PUBLIC SERVER %I', $1)
                   || CASE WHEN $2 IS NULL AND $3 IS NULL THEN ''
                      ELSE ' OPTIONS (' || concat_ws(', ', 'user ' || quote_literal($2), 'password ' || quote_literal($3)) || ')' END
            """, [cluster, (object?)credentials.User ?? DBNull.Value, (object?)credentials.Password ?? DBNull.Value], cancellationToken).ConfigureAwait(false);
        await PostgresMigration.ExecuteAsync(connection, $"GRANT USAGE ON FOREIGN SERVER {PostgresMigration.QuoteIdentifier(cluster)} TO PUBLIC", cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Runs the statement that <paramref name="query"/> builds from its parameters.</summary>
    private static async Task ExecuteFormattedAsync(NpgsqlConnection connection, string query, object[] parameters, CancellationToken cancellationToken)
    {
        // DDL takes no bound parameters, so the values are bound to a SELECT that returns the
        // finished statement, which is then run as plain text. The types are set explicitly
        // because a DBNull value gives the driver nothing to infer one from.
        string ddl;
        await using (var build = new NpgsqlCommand(query, connection))
        {
            foreach (object value in parameters)
                build.Parameters.Add(value is string[] array
                    ? new NpgsqlParameter { Value = array, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Text }
                    : new NpgsqlParameter { Value = value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
            ddl = (string)(await build.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        }
        await PostgresMigration.ExecuteAsync(connection, ddl, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Asks the database's own fathom_partition_of rather than hashing here, so the answer agrees
    /// with the SQL side. The schema goes into the statement as it is and must already be quoted;
    /// the key and count are bound.
    /// </summary>
    private static async Task<int> PartitionOfAsync(NpgsqlConnection connection, string schema, string key, int partitionCount, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand($"SELECT {schema}.fathom_partition_of($1, $2)", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = key });
        command.Parameters.Add(new NpgsqlParameter { Value = partitionCount });
        return (int)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
    }
}

/// <summary>What a coordinator migration set up: the map, where GameConfig lives, and which partitions changed shard.</summary>
public sealed record CoordinatorMigrationResult(
    string Schema, string Cluster, ShardMap Map, IReadOnlyList<string> Shards, int GameConfigPartition, bool Created, IReadOnlyList<int> MovedPartitions)
{
    /// <summary>
    /// Follows the map from partition to shard: if GameConfig is in partition 2 and the map is [0,
    /// 0, 1, 1], the shard is 1.
    /// </summary>
    public int GameConfigShard => Map.ShardOfPartition[GameConfigPartition];
}
