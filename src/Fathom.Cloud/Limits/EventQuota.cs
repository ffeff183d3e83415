using System.Collections.Concurrent;
using Fathom.Cloud.Stores;

namespace Fathom.Cloud.Limits;

/// <summary>How many attribution events, and how many bytes of them, one user may store per UTC day.</summary>
public sealed record EventQuotaSettings(int EventsPerDay, long BytesPerDay)
{
    /// <summary>
    /// A player sends a few dozen events a day; a script at the rate limit sends a thousand a second. 10,000
    /// events or 2 MiB a day hold any player and cap a script at a few megabytes per user.
    /// </summary>
    public static EventQuotaSettings Default { get; } = new(10_000, 2 * 1024 * 1024);

    public static EventQuotaSettings Unlimited { get; } = new(int.MaxValue, long.MaxValue);
}

/// <summary>
/// Each user's events and bytes stored today, kept in memory (a restart or another server counts anew, which
/// at most multiplies the quota by the servers). A user is refused once the day's share is used up; a batch is
/// charged for what the store kept, so resending a batch costs nothing, and the last batch of a day may pass
/// the quota by at most one batch.
/// </summary>
internal sealed class EventQuota(EventQuotaSettings settings, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Usage> _today = new(StringComparer.Ordinal);
    private DateOnly _day = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    /// <summary>Null while the user may still store events today; otherwise how long until the next UTC day.</summary>
    public TimeSpan? Exhausted(string uid)
    {
        Roll();
        if (!_today.TryGetValue(uid, out var usage))
            return null;
        lock (usage)
            return usage.Events >= settings.EventsPerDay || usage.Bytes >= settings.BytesPerDay ? UntilTomorrow() : null;
    }

    /// <summary>Charges the events the store kept (<paramref name="stored"/> of the batch; the others it held already).</summary>
    public void Charge(string uid, IReadOnlyList<StoredEvent> batch, int stored)
    {
        if (stored <= 0 || batch.Count == 0)
            return;
        var usage = _today.GetOrAdd(uid, _ => new Usage());
        long bytes = batch.Sum(Size) * Math.Min(stored, batch.Count) / batch.Count;
        lock (usage)
        {
            usage.Events += stored;
            usage.Bytes += bytes;
        }
    }

    /// <summary>What an event costs on disk, near enough: its texts and a fixed share for the time and the row.</summary>
    public static long Size(StoredEvent e) => e.Id.Length + e.Name.Length + e.Value.Length + 64;

    private void Roll()
    {
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        if (today == _day)
            return;
        lock (_today)
        {
            if (today == _day)
                return;
            _today.Clear();
            _day = today;
        }
    }

    private TimeSpan UntilTomorrow()
    {
        var now = time.GetUtcNow();
        return new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero) - now;
    }

    private sealed class Usage
    {
        public int Events;
        public long Bytes;
    }
}
