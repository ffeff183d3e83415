/*
 * Keeps a manual clock and the timers that hang on it, so time passes only inside Advance.
 * CreateTimer arms a timer by adding it to a shared list with an absolute due time; Advance then
 * steps the clock from one due time to the next, running each callback on the calling thread. The
 * clock, tick count and timer list share one lock, which is released while a callback runs.
 */
namespace Fathom.Engine.Tasks;

/// <summary>
/// A clock that moves only when told to: the headless host advances it by the frame time, so
/// wall-clock waits take a fixed number of frames and runs repeat exactly.
/// </summary>
public sealed class VirtualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<VirtualTimer> _timers = new();
    private DateTimeOffset _now;
    private long _ticks;

    public VirtualTimeProvider(DateTimeOffset start) => _now = start;

    public override DateTimeOffset GetUtcNow() { lock (_gate) return _now; }
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() { lock (_gate) return _ticks; }
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>
    /// Fires due timers in time order, with the clock reading each timer's due time during its
    /// callback. A 10 ms periodic timer advanced by 25 ms from its creation fires at 10 and 20, and
    /// the clock ends at 25. The list is searched afresh each round because a callback may add,
    /// change or dispose timers.
    /// </summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by));
        DateTimeOffset target;
        lock (_gate) target = _now + by;
        while (true)
        {
            VirtualTimer? due = null;
            lock (_gate)
            {
                foreach (var t in _timers)
                    if (t.Due <= target && (due is null || t.Due < due.Due)) due = t;
                if (due is null) { SetNow(target); break; }
                SetNow(due.Due > _now ? due.Due : _now);
                // Must precede Fire: a one-shot timer has then left the list, and a callback that
                // calls Change is not overwritten afterwards.
                due.Reschedule();
            }
            due.Fire();
        }
    }

    /// <summary>
    /// Callers hold the lock. The tick count takes the difference before the old time is
    /// overwritten.
    /// </summary>
    private void SetNow(DateTimeOffset t)
    {
        _ticks += (t - _now).Ticks;
        _now = t;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new VirtualTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    private sealed class VirtualTimer(VirtualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due;
        private TimeSpan _period;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._gate)
            {
                // Removing first keeps a re-armed timer from being listed twice; an infinite due
                // time leaves it disarmed. A zero due time fires in the next Advance, not here.
                owner._timers.Remove(this);
                _period = period;
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = owner._now + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
                owner._timers.Add(this);
            }
            return true;
        }

        // Called under the owner's lock.
        public void Reschedule()
        {
            owner._timers.Remove(this);
            if (_period > TimeSpan.Zero && _period != Timeout.InfiniteTimeSpan)
            {
                // Counts from the previous due time, not from the current time, so periods do not
                // drift.
                Due += _period;
                owner._timers.Add(this);
            }
        }

        public void Fire() => callback(state);

        public void Dispose() { lock (owner._gate) owner._timers.Remove(this); }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
