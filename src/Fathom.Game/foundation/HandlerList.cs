
namespace Fathom.Game.Foundation;

/// <summary>
/// The ordered handlers of one event. A raise walks the list as it was when the raise began, so a handler
/// added meanwhile waits for the next raise. A handler that is a component's own operation leaves the list
/// when that component is disabled or destroyed, and the same handler is never in the list twice, so a
/// component enabled again subscribes afresh without doubling.
/// </summary>
public abstract class HandlerList<THandler> where THandler : Delegate
{
    private THandler[] _handlers = Array.Empty<THandler>();

    /// <summary>The event's name, for the log; set when the bus is made.</summary>
    public string Name { get; internal set; } = "event";

    public int HandlerCount => _handlers.Length;
    /// <summary>The subscribed handlers in call order.</summary>
    public IReadOnlyList<THandler> Handlers => _handlers;

    /// <summary>Adds the handler at the end; returns a way to remove it again.</summary>
    public IDisposable Subscribe(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Array.IndexOf(_handlers, handler) < 0)
        {
            _handlers = [.. _handlers, handler];
            if (handler.Target is Component owner) owner.Disabled += () => Unsubscribe(handler);
        }
        return new Subscription(() => Unsubscribe(handler));
    }

    public void Unsubscribe(THandler handler) => _handlers = Array.FindAll(_handlers, h => !h.Equals(handler));

    protected THandler[] Snapshot => _handlers;

    /// <summary>A failing handler is logged with the event's name; the handlers after it still run.</summary>
    protected void Failed(THandler handler, Exception e) =>
        EngineLog.LogError($"Event {Name}: a handler ({handler.Target?.GetType().Name}.{handler.Method.Name}) failed and was skipped: {e}", handler.Target);

    private sealed class Subscription(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
