namespace Fathom.Engine.UI;

/// <summary>How a button looks this frame.</summary>
public enum ButtonState
{
    Normal,
    Pressed,
    Disabled,
}
