using System.Collections.Concurrent;

namespace Fathom.Server.Operator;

/// <summary>
/// Counts wrong keys per client address: after <see cref="MaxFailures"/> within <see cref="Window"/> that
/// address may not try again (not even with the right key) until the window has passed.
/// </summary>
public sealed class FailedSignIns(TimeProvider time)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);
    private const int PruneAbove = 10_000;
    private readonly ConcurrentDictionary<string, Record> _records = new(StringComparer.Ordinal);

    /// <summary>Whether the address may try; when not, how long until it may.</summary>
    public bool MayTry(string client, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (!_records.TryGetValue(client, out var record))
            return true;
        var left = record.Since + Window - time.GetUtcNow();
        if (left <= TimeSpan.Zero)
        {
            _records.TryRemove(client, out _);
            return true;
        }
        if (record.Failures < MaxFailures)
            return true;
        retryAfter = left;
        return false;
    }

    public void Failed(string client)
    {
        var now = time.GetUtcNow();
        _records.AddOrUpdate(client, _ => new Record(1, now),
            (_, r) => r.Since + Window <= now ? new Record(1, now) : r with { Failures = r.Failures + 1 });
        if (_records.Count > PruneAbove)
            foreach (var (key, r) in _records)
                if (r.Since + Window <= now)
                    _records.TryRemove(key, out _);
    }

    public void Succeeded(string client) => _records.TryRemove(client, out _);

    private sealed record Record(int Failures, DateTimeOffset Since);
}
