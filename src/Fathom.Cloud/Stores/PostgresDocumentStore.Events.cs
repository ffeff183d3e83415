/*
 * Writes a user's events in one batch and counts stored events by name. Adding goes through
 * RouteAsync under the user's id, while counting spans all users and so runs straight on
 * _dataSource.
 */
using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

public sealed partial class PostgresDocumentStore
{
    public async Task<int> AddEventsAsync(string userId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        ArgumentNullException.ThrowIfNull(events);
        // An empty batch answers 0 without a call to the database.
        if (events.Count == 0)
            return 0;
        // Keyed by the user, like the user's documents, so the batch lands on the user's shard in one call.
        return (int)(await RouteAsync(userId, AddEventsSql, command =>
        {
            command.Parameters.Add(new NpgsqlParameter { Value = userId, NpgsqlDbType = NpgsqlDbType.Text });
            // The four arrays are parallel: position i in each describes the same event, so all
            // must be built from the same list in the same order.
            command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Id).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Name).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Value).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            // UtcDateTime drops the offset but keeps the instant, so 12:00 at +02:00 is sent as
            // 10:00 UTC; Npgsql takes only UTC values for timestamptz.
            command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Time.UtcDateTime).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
        }, (c, ct) => c.ExecuteScalarAsync(ct), cancellationToken).ConfigureAwait(false))!;
    }

    public async Task<IReadOnlyList<EventCount>> CountEventsByNameAsync(CancellationToken cancellationToken = default)
    {
        // The "C" collation sorts by bytes whatever the database's locale, so "Z" comes before
        // "a".
        await using var command = _dataSource.CreateCommand("SELECT name, count FROM events_count() ORDER BY name COLLATE \"C\"");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var counts = new List<EventCount>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new EventCount(reader.GetString(0), reader.GetInt64(1)));
        return counts;
    }
}
