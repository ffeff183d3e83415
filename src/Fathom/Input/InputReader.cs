using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Input;

/// <summary>
/// Reads the mouse and keyboard once per frame. Touch needs no code of its own: SDL turns the first finger into
/// mouse events. Keys tapped and clicks made between two frames are kept from the window's events and count once.
/// </summary>
public sealed class InputReader
{
    private readonly PointerTracker _pointer = new();
    private readonly KeyTapBuffer _taps = new();
    private KeyboardState _previousKeys;

    public InputReader(GameWindow window)
    {
        window.KeyDown += (_, e) => _taps.Pressed(e.Key);
        SdlClicks.Install();
    }

    public InputSnapshot Read(bool hasFocus, Letterbox letterbox)
    {
        if (!SdlMouse.TryRead(out var position, out var leftDown))
        {
            var mouse = Mouse.GetState();
            position = new Point(mouse.X, mouse.Y);
            leftDown = mouse.LeftButton == ButtonState.Pressed;
        }
        KeyboardState keys = default;
        if (hasFocus)
            keys = _taps.Merge(Keyboard.GetState());
        else
            _taps.Clear();
        var pointer = _pointer.Next(leftDown, position, letterbox, hasFocus, SdlClicks.TakePress());
        var snapshot = new InputSnapshot(pointer, new KeyboardSnapshot(keys, _previousKeys), hasFocus);
        _previousKeys = keys;
        return snapshot;
    }
}
