/*
 * Limits requests per key with token buckets that are refilled lazily: no timer runs, and a
 * bucket's tokens are brought up to date when TryAcquire or Prune touches it. TryAcquire finds or
 * creates the bucket, then refills it and takes a token or works out the wait under that bucket's
 * lock, so keys do not wait for one another. Some calls also sweep out full buckets before they
 * return.
 */
using System.Collections.Concurrent;

namespace Fathom.Cloud.Limits;

/// <summary>One token bucket per key (a user id, a client address), driven by the server's clock.</summary>
public sealed class KeyedRateLimiter
{
    private const int PruneAbove = 10_000;
    private readonly RateLimitSettings _settings;
    private readonly TimeProvider _time;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private int _sincePrune;

    public KeyedRateLimiter(RateLimitSettings settings, TimeProvider time)
    {
        // The negated comparison refuses a NaN rate as well as zero and negative ones; TryAcquire
        // later divides by this rate.
        if (!settings.IsUnlimited && (settings.Burst < 1 || !(settings.PerSecond > 0)))
            throw new ArgumentException("A rate limit needs a burst of at least 1 and a positive refill rate.", nameof(settings));
        _settings = settings;
        _time = time;
    }

    /// <summary>Takes one request from the key's bucket; when it is empty, how long until one is back.</summary>
    public bool TryAcquire(string key, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (_settings.IsUnlimited)
            return true;
        long now = _time.GetTimestamp();
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket(_settings.Burst, now));
        bool granted;
        lock (bucket)
        {
            Refill(bucket, now);
            // With 0.4 tokens left at 10 per second the request is refused, and the wait is (1 -
            // 0.4) / 10 = 0.06 s.
            granted = bucket.Tokens >= 1;
            if (granted)
                bucket.Tokens -= 1;
            else
                retryAfter = TimeSpan.FromSeconds((1 - bucket.Tokens) / _settings.PerSecond);
        }
        if (Interlocked.Increment(ref _sincePrune) >= 1024 && _buckets.Count > PruneAbove)
            Prune(now);
        return granted;
    }

    private void Refill(Bucket bucket, long now)
    {
        double elapsed = _time.GetElapsedTime(bucket.Stamp, now).TotalSeconds;
        // The caller read now before taking the lock, so another thread may have stamped a later
        // time; skipping keeps Stamp from moving back and crediting the same interval twice.
        if (elapsed > 0)
        {
            bucket.Tokens = Math.Min(_settings.Burst, bucket.Tokens + elapsed * _settings.PerSecond);
            bucket.Stamp = now;
        }
    }

    // Full buckets carry no state worth keeping; dropping them bounds memory.
    private void Prune(long now)
    {
        _sincePrune = 0;
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                Refill(bucket, now);
                if (bucket.Tokens >= _settings.Burst)
                    _buckets.TryRemove(key, out _);
            }
        }
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
    }
}
