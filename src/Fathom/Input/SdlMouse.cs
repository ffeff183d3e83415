using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Input;

/// <summary>
/// The pointer as SDL's own event handling last saw it, relative to the window. MonoGame asks for the global
/// pointer instead, which on X11 stops following while the window holds the pointer grabbed for a drag; the
/// window's motion events still arrive then, and this reads them.
/// </summary>
internal static partial class SdlMouse
{
    private const uint LeftButtonMask = 1;
    private static bool _unavailable;

    /// <summary>False when the SDL library cannot be reached this way; the caller then keeps MonoGame's reading.</summary>
    public static bool TryRead(out Point position, out bool leftDown)
    {
        position = default;
        leftDown = false;
        if (_unavailable)
            return false;
        try
        {
            var buttons = GetMouseState(out var x, out var y);
            position = new Point(x, y);
            leftDown = (buttons & LeftButtonMask) != 0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetMouseState")]
    private static partial uint GetMouseState(out int x, out int y);
}
