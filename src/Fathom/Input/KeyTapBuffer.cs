using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Input;

/// <summary>
/// Keeps the keys the window saw go down since the last frame. A key pressed and released between two polls
/// never shows in a polled state; merged in here it reads as held for one frame, so the tap counts once.
/// </summary>
public sealed class KeyTapBuffer
{
    private readonly List<Keys> _pressed = new(8);

    public void Pressed(Keys key)
    {
        if (!_pressed.Contains(key))
            _pressed.Add(key);
    }

    /// <summary>The polled state with this frame's taps added; the buffer starts empty again.</summary>
    public KeyboardState Merge(KeyboardState polled)
    {
        var missing = false;
        foreach (var key in _pressed)
            missing |= polled.IsKeyUp(key);
        if (!missing)
        {
            _pressed.Clear();
            return polled;
        }
        var keys = polled.GetPressedKeys().Union(_pressed).ToArray();
        _pressed.Clear();
        return new KeyboardState(keys, polled.CapsLock, polled.NumLock);
    }

    public void Clear() => _pressed.Clear();
}
