/*
 * Converts one frame's host input into the engine's own snapshot by checking each key pair in a
 * fixed table and copying the pointer state. It keeps nothing between calls, so every result
 * depends only on the snapshot passed in.
 */
using Microsoft.Xna.Framework.Input;
using Fathom.Engine.PlayerInput;
using HostInput = Fathom.Desktop.Input.InputSnapshot;
using InputSnapshot = Fathom.Engine.PlayerInput.InputSnapshot;

namespace Fathom.Desktop.Engine;

/// <summary>The host's input (MonoGame keys, pointer in reference pixels) as the engine reads it.</summary>
public static class InputTranslator
{
    /// <summary>Every key the engine knows, with the MonoGame key that drives it.</summary>
    public static IReadOnlyList<(Keys Host, Key Engine)> KeyMap { get; } =
    [
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.A, Key.A), (Keys.D, Key.D), (Keys.W, Key.W), (Keys.S, Key.S),
        (Keys.M, Key.M), (Keys.P, Key.P), (Keys.R, Key.R),
        (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape),
        (Keys.F1, Key.F1), (Keys.F2, Key.F2), (Keys.F3, Key.F3), (Keys.F4, Key.F4),
        (Keys.F5, Key.F5), (Keys.F6, Key.F6), (Keys.F7, Key.F7), (Keys.F8, Key.F8),
        (Keys.F9, Key.F9), (Keys.F10, Key.F10), (Keys.F11, Key.F11), (Keys.F12, Key.F12),
    ];

    public static InputSnapshot Translate(in HostInput input)
    {
        // Stays null while no mapped key is down, so such a frame allocates no set.
        HashSet<Key>? held = null;
        foreach (var (host, engine) in KeyMap)
        {
            // With Left and Space down, the set ends up holding Key.Left and Key.Space; a pressed
            // key missing from the table is ignored.
            if (input.Keyboard.IsDown(host))
                (held ??= new HashSet<Key>()).Add(engine);
        }
        // The position is carried over unscaled, only changing vector type.
        var p = input.Pointer.Position;
        return new InputSnapshot(input.Pointer.IsDown, new System.Numerics.Vector2(p.X, p.Y), held);
    }
}
