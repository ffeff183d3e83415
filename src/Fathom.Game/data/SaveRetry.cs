using Fathom.Cloud.Client;

namespace Fathom.Game.Data;

/// <summary>Which save failures pass with time, and how long to wait before the next try.</summary>
public static class SaveRetry
{
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    /// <summary>Conflicts in one save that are compared again at once; later ones wait like failures.</summary>
    public const int ConflictsBeforeWaiting = 3;

    /// <summary>No connection, a timeout, too many requests, a server fault. A refusal or bad data is not.</summary>
    public static bool IsTransient(Exception e) => e switch
    {
        CloudException cloud => cloud.IsTransient,
        HttpRequestException or TimeoutException => true,
        _ => false,
    };

    /// <summary>The ceiling: 1, 2, 4, 8, 16, then 30 s; longer when the server asked for it, never above 30 s.</summary>
    public static TimeSpan WaitBefore(int retry, Exception failure)
    {
        var wait = TimeSpan.FromSeconds(Math.Pow(2, Math.Min(retry, 5)));
        if (failure is CloudException { RetryAfter: { } asked } && asked > wait) wait = asked;
        return wait > MaxWait ? MaxWait : wait;
    }

    /// <summary>The wait actually taken: spread below <see cref="WaitBefore"/>, but never shorter than the server asked.</summary>
    public static TimeSpan JitteredWait(int retry, Exception failure)
    {
        var asked = failure is CloudException { RetryAfter: { } after } ? (after > MaxWait ? MaxWait : after) : TimeSpan.Zero;
        return RetryJitter.Full(WaitBefore(retry, failure), asked);
    }
}
