
namespace Fathom.Game.Data;

/// <summary>
/// Runs one network request off the main thread and brings its outcome back to the caller's context. The
/// request counts as in flight (so the headless host holds the frame) until its continuation is queued on
/// the main thread, which makes the frame it resumes in independent of how fast the network is.
/// </summary>
public static class NetworkRequest
{
    public static Task<T> Run<T>(Func<CancellationToken, Task<T>> send, CancellationToken token = default)
    {
        var scope = EngineClock.BeginRequest();
        var context = SynchronizationContext.Current;
        var outcome = new TaskCompletionSource<T>();
        _ = Forward(send, token, context, outcome, scope);
        return outcome.Task;
    }

    public static Task Run(Func<CancellationToken, Task> send, CancellationToken token = default) =>
        Run<bool>(async t =>
        {
            await send(t).ConfigureAwait(false);
            return true;
        }, token);

    private static async Task Forward<T>(Func<CancellationToken, Task<T>> send, CancellationToken token,
        SynchronizationContext? context, TaskCompletionSource<T> outcome, IDisposable scope)
    {
        Action complete;
        try
        {
            // Off the main context: the client's own awaits must not wait for a frame the host is holding.
            var value = await Task.Run(() => send(token), CancellationToken.None).ConfigureAwait(false);
            complete = () => outcome.TrySetResult(value);
        }
        catch (OperationCanceledException e)
        {
            complete = () => outcome.TrySetCanceled(e.CancellationToken);
        }
        catch (Exception e)
        {
            complete = () => outcome.TrySetException(e);
        }
        // Queue the continuation first, then let the host step: it then always runs in the next frame's pump.
        try
        {
            if (context is null) complete();
            else context.Post(_ => complete(), null);
        }
        finally
        {
            scope.Dispose();
        }
    }
}
