using System.Numerics;

namespace Fathom.Engine.PlayerInput;

/// <summary>
/// Primary pointer and keyboard as the game reads them. A press the UI consumed is hidden from
/// gameplay until the pointer is released.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Previous = new();
    private static bool _held, _wasHeld, _consumed;

    public static Vector2 PointerPosition { get; private set; }

    // Raw pointer state, as the UI event system sees it.
    public static bool RawPointerDown => _held && !_wasHeld;
    public static bool RawPointerHeld => _held;
    public static bool RawPointerUp => !_held && _wasHeld;

    // Pointer state for gameplay: nothing while the UI owns the press.
    public static bool GetPointerDown() => RawPointerDown && !_consumed;
    public static bool GetPointerHeld() => _held && !_consumed;
    public static bool GetPointerUp() => RawPointerUp && !_consumed;

    public static bool PressConsumedByUI => _consumed;

    /// <summary>The UI took the current press.</summary>
    public static void ConsumePointer() => _consumed = true;

    public static bool GetKey(Key key) => Held.Contains(key);
    public static bool GetKeyDown(Key key) => Held.Contains(key) && !Previous.Contains(key);
    public static bool GetKeyUp(Key key) => !Held.Contains(key) && Previous.Contains(key);

    internal static void Feed(InputSnapshot s)
    {
        // A consumed press stays hidden through its release frame.
        if (!_held) _consumed = false;
        _wasHeld = _held;
        _held = s.PointerHeld;
        PointerPosition = s.PointerPosition;
        Previous.Clear();
        Previous.UnionWith(Held);
        Held.Clear();
        if (s.KeysHeld != null) Held.UnionWith(s.KeysHeld);
    }

    internal static void Reset()
    {
        Held.Clear();
        Previous.Clear();
        _held = _wasHeld = _consumed = false;
        PointerPosition = Vector2.Zero;
    }
}
