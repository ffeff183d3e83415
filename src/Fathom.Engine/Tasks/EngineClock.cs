namespace Fathom.Engine.Tasks;

/// <summary>
/// Where game code gets its wall clock and its I/O gate. Waits use the TimeProvider overloads so a
/// virtual clock controls them; requests register here so the headless host can hold the frame until they finish.
/// </summary>
public static class EngineClock
{
    private static int _inFlight;

    public static TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Requests under way outside the main thread.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    public static IDisposable BeginRequest()
    {
        Interlocked.Increment(ref _inFlight);
        return new RequestScope();
    }

    public static Task Delay(TimeSpan delay, CancellationToken token = default) => Task.Delay(delay, TimeProvider, token);

    private sealed class RequestScope : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref _inFlight);
        }
    }

    internal static void Reset()
    {
        TimeProvider = TimeProvider.System;
        Interlocked.Exchange(ref _inFlight, 0);
    }
}
