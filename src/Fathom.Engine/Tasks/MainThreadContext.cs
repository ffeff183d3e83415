namespace Fathom.Engine.Tasks;

/// <summary>
/// The frame loop's synchronization context: awaited work posts its continuation here and it runs
/// in the next pump, on the main thread. Continuations posted while pumping run in the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback, object?)> _queue = new();
    private readonly object _gate = new();
    private readonly List<TaskCompletionSource> _nextFrame = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending { get { lock (_gate) return _queue.Count; } }

    /// <summary>Signalled whenever something is posted, so a waiting host can wake.</summary>
    public event Action? Posted;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) d(state);
        else throw new InvalidOperationException("Send from another thread would block the frame loop; use Post");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>A task that completes in the next frame's pump.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        lock (_gate) _nextFrame.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Runs what was queued before this call began.</summary>
    public void Pump()
    {
        TaskCompletionSource[] waiters;
        lock (_gate)
        {
            waiters = _nextFrame.ToArray();
            _nextFrame.Clear();
        }
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            // Completing a waiter posts its continuation, which then runs in this same pump.
            foreach (var w in waiters) w.TrySetResult();
            int count;
            lock (_gate) count = _queue.Count;
            for (var i = 0; i < count; i++)
            {
                (SendOrPostCallback cb, object? st) item;
                lock (_gate) item = _queue.Dequeue();
                try { item.cb(item.st); }
                catch (Exception e) { EngineLog.LogException(e); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
