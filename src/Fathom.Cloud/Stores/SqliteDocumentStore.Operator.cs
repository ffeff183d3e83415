/*
 * Answers three read-only questions over the documents and events tables: which users are flagged,
 * how many events came in per day, and what one user sent. Each method opens its own connection,
 * so it does not queue behind the writer, and maps columns by position, so a SELECT list and its
 * reader calls must change together. Filtering and sorting by time work on the stored text, which
 * depends on the UTC layouts the write side uses.
 */
using System.Globalization;

namespace Fathom.Cloud.Stores;

public sealed partial class SqliteDocumentStore : IOperatorQueries
{
    /// <summary>
    /// Each page is a separate query over the current rows, so a document updated between two calls
    /// can move to the front, and a user may then appear twice or be missed.
    /// </summary>
    public async Task<IReadOnlyList<FlaggedUser>> ListFlaggedUsersAsync(int offset, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // json_extract gives 1 for a JSON true and NULL where the path is missing, so users
        // without the flag drop out. It raises an error on malformed JSON, so bodies in this
        // collection have to be valid. The id settles ties in updated_at, which keeps the order
        // definite from page to page.
        command.CommandText = """
            SELECT id, updated_at FROM documents
            WHERE collection = $collection AND json_extract(body, '$.Security.mapValue.fields.Cheater.booleanValue') = 1
            ORDER BY updated_at DESC, id LIMIT $limit OFFSET $offset
            """;
        command.Parameters.AddWithValue("$collection", DocumentKey.UserDataCollection);
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$offset", offset);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var users = new List<FlaggedUser>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            users.Add(new FlaggedUser(reader.GetString(0),
                DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal)));
        return users;
    }

    /// <summary>
    /// Days are UTC days, and the day given is included. A day or name without events has no row
    /// rather than a zero count, so a caller that needs a continuous series must fill the gaps.
    /// </summary>
    public async Task<IReadOnlyList<DailyEventCount>> CountEventsByDayAsync(DateOnly since, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Event times are kept as UTC text, so the first ten characters are the day.
        command.CommandText = """
            SELECT substr(event_time, 1, 10) AS day, name, count(*) FROM events
            WHERE event_time >= $since GROUP BY day, name ORDER BY day, name COLLATE BINARY
            """;
        // The bare date is a prefix of that day's timestamps, and a prefix sorts before any longer
        // text that starts with it, so events from midnight onward pass the comparison.
        command.Parameters.AddWithValue("$since", since.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var counts = new List<DailyEventCount>();
        // ParseExact throws on anything but a ten-character date, which holds as long as
        // AddEventsAsync starts the stored time with yyyy-MM-dd.
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new DailyEventCount(DateOnly.ParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture), reader.GetString(1), reader.GetInt64(2)));
        return counts;
    }

    /// <summary>
    /// Newest events come first, with the event id settling equal times. The prefix match is
    /// case-sensitive, and an empty prefix matches every name because both sides of the comparison
    /// are then empty.
    /// </summary>
    public async Task<IReadOnlyList<StoredEvent>> ListUserEventsAsync(string userId, string namePrefix, int limit, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // substr, not LIKE: the prefix is data, and LIKE would read its _ and % as patterns.
        command.CommandText = """
            SELECT event_id, name, value, event_time FROM events
            WHERE user_id = $user AND substr(name, 1, length($prefix)) = $prefix
            ORDER BY event_time DESC, event_id LIMIT $limit
            """;
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$prefix", namePrefix);
        command.Parameters.AddWithValue("$limit", limit);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var events = new List<StoredEvent>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            events.Add(new StoredEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                DateTimeOffset.Parse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal)));
        return events;
    }
}
