using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Input;

/// <summary>
/// Polls MonoGame's mouse and keyboard once per frame. Touch needs no code of its own: SDL turns the first
/// finger into mouse events.
/// </summary>
public sealed class InputReader
{
    private readonly PointerTracker _pointer = new();
    private KeyboardState _previousKeys;

    public InputSnapshot Read(bool hasFocus, Letterbox letterbox)
    {
        var mouse = Mouse.GetState();
        var keys = hasFocus ? Keyboard.GetState() : default;
        var pointer = _pointer.Next(mouse.LeftButton == ButtonState.Pressed, new Point(mouse.X, mouse.Y), letterbox, hasFocus);
        var snapshot = new InputSnapshot(pointer, new KeyboardSnapshot(keys, _previousKeys), hasFocus);
        _previousKeys = keys;
        return snapshot;
    }
}
