namespace Fathom.Cloud.Stores;

/// <summary>
/// The operators' questions that span many documents or events: scans, for an operator's page, never for a
/// request path. A store that cannot answer one throws <see cref="NotSupportedException"/>, and the console says so.
/// </summary>
public interface IOperatorQueries
{
    /// <summary>Users whose saved progress carries the cheater flag, the last written first.</summary>
    Task<IReadOnlyList<FlaggedUser>> ListFlaggedUsersAsync(int offset, int limit, CancellationToken cancellationToken = default);

    /// <summary>Stored events per UTC day and name, from <paramref name="since"/> on, by day then name.</summary>
    Task<IReadOnlyList<DailyEventCount>> CountEventsByDayAsync(DateOnly since, CancellationToken cancellationToken = default);

    /// <summary>One user's events whose names start with <paramref name="namePrefix"/>, the newest first.</summary>
    Task<IReadOnlyList<StoredEvent>> ListUserEventsAsync(string userId, string namePrefix, int limit, CancellationToken cancellationToken = default);
}

/// <summary>A flagged user and when the user's document was last written.</summary>
public sealed record FlaggedUser(string UserId, DateTimeOffset UpdatedAt);

/// <summary>How many events of one name were stored for one UTC day (by the event's own time).</summary>
public sealed record DailyEventCount(DateOnly Day, string Name, long Count);
