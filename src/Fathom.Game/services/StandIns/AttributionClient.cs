/*
 * Collects attribution events and delivers them in batches. SendEvent, which Connect and the ad
 * impression handler also use, checks an event, adds it to the queue and completes a signal.
 * DeliverLoop runs beside that: it takes a batch for the signed-in user, sends it and removes it,
 * or sleeps in WaitForWork until the signal or a timeout. The queue and the signal are all the two
 * sides share.
 */
using System.Globalization;
using Fathom.Game.Data;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The attribution handle: events go to the durable queue at once and leave it only when the server has
/// accepted them; a failed delivery is tried again after a growing wait. Runs on the main thread.
/// </summary>
public sealed class AttributionClient : ITenjinSdk
{
    public const string ConnectEvent = "connect";
    public const string RevenueEventPrefix = "ad_revenue_";

    private readonly IAttributionTransport _transport;
    private readonly AttributionOptions _options;
    private readonly IAdImpressionSource? _impressions;
    private readonly object _logContext;
    /// <summary>
    /// Completed by SendEvent to wake the delivery loop, and replaced by WaitForWork once it has
    /// been used.
    /// </summary>
    private TaskCompletionSource _work = NewSignal();
    private bool _subscribed;

    internal AttributionClient(AttributionQueue queue, IAttributionTransport transport, AttributionOptions options,
        IAdImpressionSource? impressions, object logContext)
    {
        Queue = queue;
        _transport = transport;
        _options = options;
        _impressions = impressions;
        _logContext = logContext;
    }

    public AttributionQueue Queue { get; }
    public int Connects { get; private set; }
    public int Delivered { get; private set; }
    public int FailedDeliveries { get; private set; }
    public double CollectedAdRevenue { get; private set; }

    public void SendEvent(string eventName, string eventValue)
    {
        // A bad event is logged and dropped, so the caller gets no exception.
        if (AttributionEvent.Problem(eventName, eventValue) is { } problem)
        {
            EngineLog.LogError($"Attribution: event not queued: {problem}.", _logContext);
            return;
        }
        // Read at queueing time, so the event belongs to whoever was signed in then, even if
        // someone else is by the time it is sent.
        var user = _transport.UserId;
        Queue.Add(new AttributionEvent(Guid.NewGuid().ToString("N"), eventName, eventValue, EngineClock.TimeProvider.GetUtcNow(), user));
        // Comes after the add, so the woken loop finds the event. The Try form does nothing if the
        // signal is already complete.
        _work.TrySetResult();
    }

    public void SubscribeAppLovinImpressions()
    {
        // A second subscription would count each impression's revenue twice.
        if (_subscribed || _impressions is null) return;
        _subscribed = true;
        _impressions.OnAdImpression += impression =>
        {
            CollectedAdRevenue += impression.Revenue;
            // A rewarded impression of 0.0215 becomes "ad_revenue_rewarded" with the value
            // "0.0215", with a decimal point in any culture.
            SendEvent(RevenueEventPrefix + impression.Format.ToString().ToLowerInvariant(),
                impression.Revenue.ToString("0.######", CultureInfo.InvariantCulture));
        };
    }

    public void Connect()
    {
        // The first call sends "start" and later ones "resume".
        SendEvent(ConnectEvent, Connects == 0 ? "start" : "resume");
        Connects++;
    }

    public void GetAttributionInfo(Action<Dictionary<string, string>?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Not awaited: the answer comes through the callback, which gets null if the request
        // fails.
        _ = Ask(callback);
    }

    private async Task Ask(Action<Dictionary<string, string>?> callback)
    {
        Dictionary<string, string>? answer = null;
        try
        {
            answer = await NetworkRequest.Run(t => _transport.GetAttributionAsync(t));
        }
        catch (Exception e)
        {
            EngineLog.LogWarning("Attribution: no attribution answer: " + e.Message, _logContext);
        }
        callback(answer);
    }

    /// <summary>Sends what the signed-in user has queued, batch after batch, for as long as the scene lives.</summary>
    internal async Task DeliverLoop(CancellationToken token)
    {
        var retry = _options.RetryDelay;
        var failing = false;
        while (!token.IsCancellationRequested)
        {
            try
            {
                var user = _transport.UserId;
                var batch = user is null ? new List<AttributionEvent>() : Queue.Next(user, _options.MaxBatch);
                // An empty batch with events still queued means there are none for the current
                // user, so the loop looks again after the retry delay. With an empty queue only a
                // new event can help, so it waits for the signal alone.
                if (batch.Count == 0)
                {
                    // Nothing to send, or nobody to send it for yet: wait for an event, or look again later.
                    await WaitForWork(Queue.Count == 0 ? null : retry, token);
                    continue;
                }
                try
                {
                    await NetworkRequest.Run(t => _transport.SendEventsAsync(batch, t), token);
                }
                catch (AttributionRefusedException e) when (e.IsPermanent)
                {
                    EngineLog.LogError($"Attribution: the server refused {batch.Count} events ({e.Message}); they were kept in {Queue.RefusedPath}.", _logContext);
                    // Moves the batch out of the way, so that a permanent refusal does not block
                    // the events behind it. Other refusals fall through to the general handler and
                    // are tried again.
                    Queue.SetAside(batch);
                    continue;
                }
                // Only after the send has returned: a batch whose send throws stays queued, and
                // its events keep their identifiers.
                Queue.Remove(batch.Select(e => e.Id));
                Delivered += batch.Count;
                retry = _options.RetryDelay;
                if (failing) EngineLog.Log($"Attribution: delivering again ({Queue.Count} events left).", _logContext);
                failing = false;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // A cancellation that did not come from the loop's own token also lands here and
                // counts as a failed delivery.
                FailedDeliveries++;
                if (!failing) EngineLog.LogWarning($"Attribution: delivery failed, retrying ({e.Message}).", _logContext);
                failing = true;
                try
                {
                    await EngineClock.Delay(RetryJitter.Full(retry), token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                // Doubles up to the cap: with a first delay of 2 s and a cap of 10 s, the base
                // goes 2, 4, 8, 10, 10. A successful delivery sets it back.
                retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, _options.MaxRetryDelay.Ticks));
            }
        }
    }

    private async Task WaitForWork(TimeSpan? lookAgain, CancellationToken token)
    {
        var signal = _work.Task;
        // WhenAny does not throw when the delay is cancelled; the flush delay below or the loop's
        // own check notices it.
        if (lookAgain is { } wait) await Task.WhenAny(signal, EngineClock.Delay(wait, token));
        else await signal.WaitAsync(token);
        // Replaced before the flush delay, so an event that arrives during it completes the new
        // signal and is not missed. After a mere timeout, the unused signal stays in place.
        if (_work.Task.IsCompleted) _work = NewSignal();
        // Let a burst of events share one request.
        if (_options.FlushDelay > TimeSpan.Zero) await EngineClock.Delay(_options.FlushDelay, token);
    }

    /// <summary>
    /// Without this option, completing the signal could run the delivery loop inside SendEvent.
    /// </summary>
    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
