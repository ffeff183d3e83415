namespace Fathom.Desktop.Input;

/// <summary>Everything the player did up to this frame, in reference pixels.</summary>
public readonly record struct InputSnapshot(PointerState Pointer, KeyboardSnapshot Keyboard, bool HasFocus)
{
    public static InputSnapshot None => new(default, default, false);
}
