namespace Fathom.Game.Data;

/// <summary>
/// Runs one piece of work at a time. Requests made while a run is under way share the next run, however many
/// there are. A request's task ends with the run that took it in: successfully when that run succeeded, with
/// its failure otherwise. A run takes in every request made before it started, and those made until it calls
/// <see cref="TakeIn"/>.
/// </summary>
public sealed class CoalescingRunner(Func<Task> run)
{
    private readonly List<(long Number, TaskCompletionSource Done)> _waiting = new();
    private long _requested;
    private long _takenIn;

    /// <summary>Requests whose task has not ended yet.</summary>
    public int Waiting => _waiting.Count;

    public bool IsRunning { get; private set; }

    /// <summary>Asks for a run; the first run starts at once, inside this call, when none is under way.</summary>
    public Task Request()
    {
        var done = new TaskCompletionSource();
        _waiting.Add((++_requested, done));
        if (!IsRunning) _ = RunWhileWaiting();
        return done.Task;
    }

    /// <summary>Called by the run once what it will deliver holds every request made so far.</summary>
    public void TakeIn() => _takenIn = _requested;

    private async Task RunWhileWaiting()
    {
        IsRunning = true;
        try
        {
            while (_waiting.Count > 0)
            {
                _takenIn = _requested;
                Exception? failure = null;
                try
                {
                    await run();
                }
                catch (Exception e)
                {
                    failure = e;
                }
                var ended = _waiting.Where(w => w.Number <= _takenIn).ToList();
                _waiting.RemoveAll(w => w.Number <= _takenIn);
                foreach (var (_, done) in ended)
                {
                    if (failure is null) done.TrySetResult();
                    else done.TrySetException(failure);
                }
            }
        }
        finally
        {
            IsRunning = false;
        }
    }
}
