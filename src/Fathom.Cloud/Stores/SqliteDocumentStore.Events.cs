/*
 * Stores named, timed events per user in the SQLite file and counts them by name. Inserts run as
 * one queued write on the shared writer, so a list is stored whole or not at all, while counting
 * opens its own connection and sees only committed rows. InitializeAsync appends the schema here
 * to its own script, so it has to run before either method.
 */
using System.Globalization;

namespace Fathom.Cloud.Stores;

public sealed partial class SqliteDocumentStore
{
    /// <summary>
    /// The key pairs the user with the event id, so two users may hold the same event id, and it is
    /// the conflict target that lets the insert skip repeats.
    /// </summary>
    private const string EventsSchema = """

        CREATE TABLE IF NOT EXISTS events (
            user_id TEXT NOT NULL,
            event_id TEXT NOT NULL,
            name TEXT NOT NULL,
            value TEXT NOT NULL,
            event_time TEXT NOT NULL,
            received_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')),
            PRIMARY KEY (user_id, event_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS events_by_name ON events (name);
        """;

    /// <summary>
    /// Returns how many events were new, not how many were sent: three events of which one is
    /// already stored give 2. A repeat keeps the stored row unchanged, even if its name or value
    /// differs.
    /// </summary>
    public async Task<int> AddEventsAsync(string userId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        ArgumentNullException.ThrowIfNull(events);
        if (events.Count == 0)
            return 0;
        return await _writes.RunAsync(transaction =>
        {
            using var command = transaction.Connection!.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO events (user_id, event_id, name, value, event_time) VALUES ($user, $id, $name, $value, $time)
                ON CONFLICT (user_id, event_id) DO NOTHING
                """;
            command.Parameters.AddWithValue("$user", userId);
            var id = command.Parameters.AddWithValue("$id", "");
            var name = command.Parameters.AddWithValue("$name", "");
            var value = command.Parameters.AddWithValue("$value", "");
            var time = command.Parameters.AddWithValue("$time", "");
            // Declared inside the delegate because the writer may run it again after a failed
            // shared transaction, and the count must then restart from zero.
            int added = 0;
            foreach (var e in events)
            {
                id.Value = e.Id;
                name.Value = e.Name;
                value.Value = e.Value;
                // Every time is written in UTC at one fixed width, so comparing the texts orders
                // them as times and the leading characters give the UTC day. For example, 01:30 at
                // +02:00 is stored as 23:30 of the day before.
                time.Value = e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
                added += command.ExecuteNonQuery();
            }
            return added;
        }, cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<EventCount>> CountEventsByNameAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, count(*) FROM events GROUP BY name ORDER BY name COLLATE BINARY";
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var counts = new List<EventCount>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new EventCount(reader.GetString(0), reader.GetInt64(1)));
        return counts;
    }
}
