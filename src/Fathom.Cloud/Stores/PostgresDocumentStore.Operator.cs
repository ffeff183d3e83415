using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>
/// The operators' queries, straight on the tables: on a single database there; behind a coordinator (which holds
/// no rows) on every shard, each counting only the partitions the coordinator gives it, so rows a partition move
/// has copied but not yet removed are not counted twice. The server's database user must be able to sign in to
/// the shards for this; every other request goes through the coordinator.
/// </summary>
public sealed partial class PostgresDocumentStore : IOperatorQueries
{
    private readonly string _connectionString;

    // $p: the partitions to count (null on a single database), $n: the partition count.
    private const string OwnRows = "(@p::int[] IS NULL OR fathom_partition_of(owner_key, @n) = ANY (@p))";

    public async Task<IReadOnlyList<FlaggedUser>> ListFlaggedUsersAsync(int offset, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        // Each part answers its newest offset + limit; the newest of those are the page.
        var rows = await OnEveryPartAsync($$"""
            SELECT id, updated_at FROM documents
            WHERE collection = @collection AND body #> '{Security,mapValue,fields,Cheater,booleanValue}' = 'true'::jsonb AND {{OwnRows}}
            ORDER BY updated_at DESC, id COLLATE "C" LIMIT @top
            """,
            c =>
            {
                c.Parameters.Add(new NpgsqlParameter("collection", NpgsqlDbType.Text) { Value = DocumentKey.UserDataCollection });
                c.Parameters.Add(new NpgsqlParameter("top", NpgsqlDbType.Integer) { Value = offset + limit });
            },
            r => new FlaggedUser(r.GetString(0), new DateTimeOffset(r.GetDateTime(1), TimeSpan.Zero)), null, cancellationToken).ConfigureAwait(false);
        return rows.OrderByDescending(u => u.UpdatedAt).ThenBy(u => u.UserId, StringComparer.Ordinal).Skip(offset).Take(limit).ToList();
    }

    public async Task<IReadOnlyList<DailyEventCount>> CountEventsByDayAsync(DateOnly since, CancellationToken cancellationToken = default)
    {
        var rows = await OnEveryPartAsync($$"""
            SELECT (event_time AT TIME ZONE 'UTC')::date AS day, name, count(*) FROM events
            WHERE event_time >= @since AND {{OwnRows}} GROUP BY day, name
            """,
            c => c.Parameters.Add(new NpgsqlParameter("since", NpgsqlDbType.TimestampTz) { Value = new DateTimeOffset(since.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) }),
            r => new DailyEventCount(DateOnly.FromDateTime(r.GetDateTime(0)), r.GetString(1), r.GetInt64(2)), null, cancellationToken).ConfigureAwait(false);
        return rows.GroupBy(c => (c.Day, c.Name))
            .Select(g => new DailyEventCount(g.Key.Day, g.Key.Name, g.Sum(c => c.Count)))
            .OrderBy(c => c.Day).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();
    }

    public async Task<IReadOnlyList<StoredEvent>> ListUserEventsAsync(string userId, string namePrefix, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        // starts_with, not LIKE: the prefix is data, and LIKE would read its _ and % as patterns.
        var rows = await OnEveryPartAsync($$"""
            SELECT event_id, name, value, event_time FROM events
            WHERE owner_key = @user AND starts_with(name, @prefix) AND {{OwnRows}}
            ORDER BY event_time DESC, event_id COLLATE "C" LIMIT @limit
            """,
            c =>
            {
                c.Parameters.Add(new NpgsqlParameter("user", NpgsqlDbType.Text) { Value = userId });
                c.Parameters.Add(new NpgsqlParameter("prefix", NpgsqlDbType.Text) { Value = namePrefix });
                c.Parameters.Add(new NpgsqlParameter("limit", NpgsqlDbType.Integer) { Value = limit });
            },
            r => new StoredEvent(r.GetString(0), r.GetString(1), r.GetString(2), new DateTimeOffset(r.GetDateTime(3), TimeSpan.Zero)), userId, cancellationToken).ConfigureAwait(false);
        return rows.OrderByDescending(e => e.Time).ThenBy(e => e.Id, StringComparer.Ordinal).Take(limit).ToList();
    }

    /// <summary>
    /// Runs the query on the single database, or on each shard behind the coordinator (only the one holding
    /// <paramref name="ownerKey"/> when given), and gathers the rows.
    /// </summary>
    private async Task<List<T>> OnEveryPartAsync<T>(string sql, Action<NpgsqlCommand> bind, Func<NpgsqlDataReader, T> read, string? ownerKey, CancellationToken cancellationToken)
    {
        string layout;
        await using (var command = _dataSource.CreateCommand("SELECT layout FROM fathom_schema()"))
            layout = (string)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        if (layout != PostgresSchemaState.Name(PostgresLayout.Coordinator))
        {
            await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            return await QueryAsync(connection, sql, bind, read, null, 0, cancellationToken).ConfigureAwait(false);
        }
        var (shards, partitionCount) = await PostgresShardLinks.ReadAsync(_dataSource, _connectionString, cancellationToken).ConfigureAwait(false);
        int? ownerPartition = null;
        if (ownerKey is not null)
        {
            await using var command = _dataSource.CreateCommand("SELECT fathom_partition_of($1, $2)");
            command.Parameters.Add(new NpgsqlParameter { Value = ownerKey, NpgsqlDbType = NpgsqlDbType.Text });
            command.Parameters.Add(new NpgsqlParameter { Value = partitionCount, NpgsqlDbType = NpgsqlDbType.Integer });
            ownerPartition = (int)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        }
        var rows = new List<T>();
        foreach (var shard in shards.Where(s => ownerPartition is null || s.Partitions.Contains(ownerPartition.Value)))
        {
            await using var connection = new NpgsqlConnection(shard.ConnectionString);
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            rows.AddRange(await QueryAsync(connection, sql, bind, read, shard.Partitions, partitionCount, cancellationToken).ConfigureAwait(false));
        }
        return rows;
    }

    private static async Task<List<T>> QueryAsync<T>(NpgsqlConnection connection, string sql, Action<NpgsqlCommand> bind, Func<NpgsqlDataReader, T> read,
        int[]? partitions, int partitionCount, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        bind(command);
        command.Parameters.Add(new NpgsqlParameter("p", NpgsqlDbType.Array | NpgsqlDbType.Integer) { Value = (object?)partitions ?? DBNull.Value });
        command.Parameters.Add(new NpgsqlParameter("n", NpgsqlDbType.Integer) { Value = partitionCount });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            rows.Add(read(reader));
        return rows;
    }
}
