
namespace Fathom.Game.Foundation;

// Ordered multicast lists. Delegates are immutable, so a raise calls exactly the handlers
// subscribed when it began; one added during the raise waits for the next raise.

public sealed class GameEvent
{
    private Action<Component>? _handlers;
    public int HandlerCount => Handlers.Length;
    /// <summary>The subscribed handlers in call order.</summary>
    public Delegate[] Handlers => _handlers?.GetInvocationList() ?? [];
    public void Subscribe(Action<Component> handler) => _handlers += handler;
    public void Raise(Component sender) => _handlers?.Invoke(sender);
    public static GameEvent operator +(GameEvent e, Action<Component> handler) { e.Subscribe(handler); return e; }
}

public sealed class GameEvent<T1>
{
    private Action<Component, T1>? _handlers;
    public int HandlerCount => Handlers.Length;
    /// <summary>The subscribed handlers in call order.</summary>
    public Delegate[] Handlers => _handlers?.GetInvocationList() ?? [];
    public void Subscribe(Action<Component, T1> handler) => _handlers += handler;
    public void Raise(Component sender, T1 a) => _handlers?.Invoke(sender, a);
    public static GameEvent<T1> operator +(GameEvent<T1> e, Action<Component, T1> handler) { e.Subscribe(handler); return e; }
}

public sealed class GameEvent<T1, T2>
{
    private Action<Component, T1, T2>? _handlers;
    public int HandlerCount => Handlers.Length;
    /// <summary>The subscribed handlers in call order.</summary>
    public Delegate[] Handlers => _handlers?.GetInvocationList() ?? [];
    public void Subscribe(Action<Component, T1, T2> handler) => _handlers += handler;
    public void Raise(Component sender, T1 a, T2 b) => _handlers?.Invoke(sender, a, b);
    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<Component, T1, T2> handler) { e.Subscribe(handler); return e; }
}

public sealed class GameEvent<T1, T2, T3>
{
    private Action<Component, T1, T2, T3>? _handlers;
    public int HandlerCount => Handlers.Length;
    /// <summary>The subscribed handlers in call order.</summary>
    public Delegate[] Handlers => _handlers?.GetInvocationList() ?? [];
    public void Subscribe(Action<Component, T1, T2, T3> handler) => _handlers += handler;
    public void Raise(Component sender, T1 a, T2 b, T3 c) => _handlers?.Invoke(sender, a, b, c);
    public static GameEvent<T1, T2, T3> operator +(GameEvent<T1, T2, T3> e, Action<Component, T1, T2, T3> handler) { e.Subscribe(handler); return e; }
}
