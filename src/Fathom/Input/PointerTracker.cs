using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Input;

/// <summary>
/// Follows the mouse button from frame to frame. A press counts only when it starts over the reference frame:
/// presses in the black bars, or a button already held when the pointer slides in, are ignored.
/// </summary>
public sealed class PointerTracker
{
    private bool _buttonWasDown;
    private bool _isDown;
    private Vector2 _position;

    /// <param name="pressSincePoll">Where the button went down since the last frame, if it did: a click whose press
    /// and release both fell between two frames reads as down for this one frame, at the press.</param>
    public PointerState Next(bool buttonDown, Point windowPosition, Letterbox letterbox, bool accepting, Point? pressSincePoll = null)
    {
        if (pressSincePoll is { } press && !buttonDown && !_isDown && !_buttonWasDown)
        {
            buttonDown = true;
            windowPosition = press;
        }
        var mapped = letterbox.ToReference(windowPosition);
        var over = letterbox.Contains(mapped);
        var pressed = false;
        var released = false;

        if (_isDown && (!buttonDown || !accepting))
        {
            _isDown = false;
            released = true;
        }
        else if (!_isDown && buttonDown && !_buttonWasDown && over && accepting)
        {
            _isDown = true;
            pressed = true;
        }
        _buttonWasDown = buttonDown;

        if (over || _isDown)
            _position = letterbox.Clamp(mapped);
        return new PointerState(_position, _isDown, pressed, released, over);
    }
}
