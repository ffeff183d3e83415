/*
 * Answers a readiness probe by querying the database through the store's own data source.
 * ProbeAsync first reads the schema's layout; on a coordinator it then reads one document per
 * partition, using owner keys that ProbeKeysAsync finds once and _probeKeys keeps. A partition's
 * Npgsql error becomes a failed check and the loop goes on, while an error in the layout query or
 * the key search reaches the caller.
 */
using Npgsql;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Readiness: a single database answers one query; a coordinator is asked for one document of every
/// partition, through the same routing as every request, so each shard must answer.
/// </summary>
public sealed partial class PostgresDocumentStore : IReadinessProbe
{
    private const string ProbeCollection = "Health";
    /// <summary>
    /// Null until a key search succeeds, so a failed search is tried again on the next probe; the
    /// index is the partition number.
    /// </summary>
    private string[]? _probeKeys;

    public async Task<IReadOnlyList<ReadinessCheck>> ProbeAsync(CancellationToken cancellationToken = default)
    {
        string layout;
        await using (var command = _dataSource.CreateCommand("SELECT layout FROM fathom_schema()"))
            layout = (string)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        if (layout != PostgresSchemaState.Name(PostgresLayout.Coordinator))
            return [new ReadinessCheck("postgres", true)];
        var keys = _probeKeys ??= await ProbeKeysAsync(cancellationToken).ConfigureAwait(false);
        var checks = new List<ReadinessCheck>(keys.Length);
        for (int partition = 0; partition < keys.Length; partition++)
        {
            string name = $"partition {partition}";
            try
            {
                // Call uses the coordinator's connection even when a shard router is set, so
                // PL/Proxy itself is exercised.
                await using var command = Call("SELECT fields FROM document_get_fields($1, $2, $3)", new DocumentKey(ProbeCollection, "ready"));
                // Bind puts the owner key first; unless it is replaced here, every read would go
                // to the same shard.
                command.Parameters[0].Value = keys[partition];
                // The result is ignored: a missing document still proves that the shard answered.
                await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
                checks.Add(new ReadinessCheck(name, true));
            }
            catch (NpgsqlException ex)
            {
                checks.Add(new ReadinessCheck(name, false, ex.Message));
            }
        }
        return checks;
    }

    /// <summary>For each partition, an owner key that the coordinator routes to it.</summary>
    private async Task<string[]> ProbeKeysAsync(CancellationToken cancellationToken)
    {
        // For p = 2 of 4 partitions, the subquery yields a 'ready-' key that fathom_partition_of
        // maps to 2. ORDER BY p makes list positions match partition numbers. If no candidate
        // matched, the column would be NULL and GetString would throw.
        await using var command = _dataSource.CreateCommand("""
            SELECT (SELECT 'ready-' || i FROM generate_series(0, 1000000) i WHERE fathom_partition_of('ready-' || i, c.partition_count) = p LIMIT 1)
            FROM fathom_cluster() c, generate_series(0, c.partition_count - 1) p ORDER BY p
            """);
        var keys = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            keys.Add(reader.GetString(0));
        return [.. keys];
    }
}
