using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>
/// The operators' queries on a single database, straight on its tables. A coordinator holds no rows and has no
/// function that asks every shard for these, so there they are refused.
/// </summary>
public sealed partial class PostgresDocumentStore : IOperatorQueries
{
    public async Task<IReadOnlyList<FlaggedUser>> ListFlaggedUsersAsync(int offset, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        await RequireSingleAsync(cancellationToken).ConfigureAwait(false);
        await using var command = _dataSource.CreateCommand("""
            SELECT id, updated_at FROM documents
            WHERE collection = $1 AND body #> '{Security,mapValue,fields,Cheater,booleanValue}' = 'true'::jsonb
            ORDER BY updated_at DESC, id COLLATE "C" LIMIT $2 OFFSET $3
            """);
        command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = DocumentKey.UserDataCollection, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = limit, NpgsqlDbType = NpgsqlDbType.Integer });
        command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = offset, NpgsqlDbType = NpgsqlDbType.Integer });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var users = new List<FlaggedUser>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            users.Add(new FlaggedUser(reader.GetString(0), new DateTimeOffset(reader.GetDateTime(1), TimeSpan.Zero)));
        return users;
    }

    public async Task<IReadOnlyList<DailyEventCount>> CountEventsByDayAsync(DateOnly since, CancellationToken cancellationToken = default)
    {
        await RequireSingleAsync(cancellationToken).ConfigureAwait(false);
        await using var command = _dataSource.CreateCommand("""
            SELECT (event_time AT TIME ZONE 'UTC')::date AS day, name, count(*) FROM events
            WHERE event_time >= $1 GROUP BY day, name ORDER BY day, name COLLATE "C"
            """);
        command.Parameters.Add(new Npgsql.NpgsqlParameter
        {
            Value = new DateTimeOffset(since.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero),
            NpgsqlDbType = NpgsqlDbType.TimestampTz,
        });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var counts = new List<DailyEventCount>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new DailyEventCount(DateOnly.FromDateTime(reader.GetDateTime(0)), reader.GetString(1), reader.GetInt64(2)));
        return counts;
    }

    public async Task<IReadOnlyList<StoredEvent>> ListUserEventsAsync(string userId, string namePrefix, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        await RequireSingleAsync(cancellationToken).ConfigureAwait(false);
        // starts_with, not LIKE: the prefix is data, and LIKE would read its _ and % as patterns.
        await using var command = _dataSource.CreateCommand("""
            SELECT event_id, name, value, event_time FROM events
            WHERE owner_key = $1 AND starts_with(name, $2)
            ORDER BY event_time DESC, event_id COLLATE "C" LIMIT $3
            """);
        command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = userId, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = namePrefix, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = limit, NpgsqlDbType = NpgsqlDbType.Integer });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var events = new List<StoredEvent>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            events.Add(new StoredEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2), new DateTimeOffset(reader.GetDateTime(3), TimeSpan.Zero)));
        return events;
    }

    private async Task RequireSingleAsync(CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("SELECT layout FROM fathom_schema()");
        if ((string?)await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) != PostgresSchemaState.Name(PostgresLayout.Single))
            throw new NotSupportedException("A sharded store does not list documents or count events by day across its shards.");
    }
}
