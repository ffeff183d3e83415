
/*
 * Raises events carrying zero to three arguments besides the sender; the variants differ only in
 * that count. HandlerList keeps the handlers and replaces its array on each change, so a raise can
 * walk the array it began with while handlers subscribe or unsubscribe.
 */
namespace Fathom.Game.Foundation;

// Ordered multicast events; each raise calls every handler in order, whatever one of them throws.

public sealed class GameEvent : HandlerList<Action<Component>>
{
    public void Raise(Component sender)
    {
        // A handler removed during this raise is still called if its turn had not come, because
        // the loop holds the old array.
        foreach (var h in Snapshot)
        {
            // The try sits inside the loop so that one exception costs one handler, not the rest.
            try { h(sender); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    /// <summary>
    /// Returns the same event, so += on a variable adds a handler without replacing the event.
    /// </summary>
    public static GameEvent operator +(GameEvent e, Action<Component> handler) { e.Subscribe(handler); return e; }
}

public sealed class GameEvent<T1> : HandlerList<Action<Component, T1>>
{
    public void Raise(Component sender, T1 a)
    {
        foreach (var h in Snapshot)
        {
            try { h(sender, a); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    public static GameEvent<T1> operator +(GameEvent<T1> e, Action<Component, T1> handler) { e.Subscribe(handler); return e; }
}

public sealed class GameEvent<T1, T2> : HandlerList<Action<Component, T1, T2>>
{
    public void Raise(Component sender, T1 a, T2 b)
    {
        foreach (var h in Snapshot)
        {
            try { h(sender, a, b); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<Component, T1, T2> handler) { e.Subscribe(handler); return e; }
}

public sealed class GameEvent<T1, T2, T3> : HandlerList<Action<Component, T1, T2, T3>>
{
    public void Raise(Component sender, T1 a, T2 b, T3 c)
    {
        foreach (var h in Snapshot)
        {
            try { h(sender, a, b, c); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    public static GameEvent<T1, T2, T3> operator +(GameEvent<T1, T2, T3> e, Action<Component, T1, T2, T3> handler) { e.Subscribe(handler); return e; }
}
