using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

public sealed partial class PostgresDocumentStore
{
    // Keyed by the user first, like the documents, so one user's events live on the user's shard.
    private const string EventsSchema = """
        CREATE TABLE IF NOT EXISTS events (
            owner_key text NOT NULL,
            event_id text NOT NULL,
            name text NOT NULL,
            value text NOT NULL,
            event_time timestamptz NOT NULL,
            received_at timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (owner_key, event_id)
        );
        CREATE INDEX IF NOT EXISTS events_by_name ON events (name);
        """;

    public async Task<int> AddEventsAsync(string userId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        ArgumentNullException.ThrowIfNull(events);
        if (events.Count == 0)
            return 0;
        // One statement is one transaction; a repeated id (in the table or the batch) is skipped.
        await using var command = _dataSource.CreateCommand("""
            INSERT INTO events (owner_key, event_id, name, value, event_time)
            SELECT $1, e.id, e.name, e.value, e.at FROM unnest($2::text[], $3::text[], $4::text[], $5::timestamptz[]) AS e(id, name, value, at)
            ON CONFLICT (owner_key, event_id) DO NOTHING
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = userId });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Id).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Name).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Value).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Time.UtcDateTime).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<EventCount>> CountEventsByNameAsync(CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand("SELECT name, count(*) FROM events GROUP BY name ORDER BY name COLLATE \"C\"");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var counts = new List<EventCount>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new EventCount(reader.GetString(0), reader.GetInt64(1)));
        return counts;
    }
}
