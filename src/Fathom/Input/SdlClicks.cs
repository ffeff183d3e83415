using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Input;

/// <summary>
/// Remembers where the left button last went down, from SDL's own event stream. A click whose press and release
/// both fall between two frames (a touchpad tap, a synthetic click) never shows in a polled button state; the
/// reader turns a remembered press into one frame down, so the click still counts once.
/// </summary>
internal static unsafe partial class SdlClicks
{
    private const uint MouseButtonDown = 0x401;
    private const byte LeftButton = 1;
    private static readonly object Gate = new();
    private static bool _installed;
    private static Point? _press;

    /// <summary>Watches the window's events from now on; without the SDL library the game keeps polling only.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        try
        {
            AddEventWatch((nint)(delegate* unmanaged<nint, nint, int>)&OnEvent, 0);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The window position of the first left press since the last call, or null.</summary>
    public static Point? TakePress()
    {
        lock (Gate)
        {
            var press = _press;
            _press = null;
            return press;
        }
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    [UnmanagedCallersOnly]
    private static int OnEvent(nint userData, nint sdlEvent)
    {
        var bytes = (byte*)sdlEvent;
        if (*(uint*)bytes == MouseButtonDown && bytes[16] == LeftButton)
        {
            lock (Gate)
                _press ??= new Point(*(int*)(bytes + 20), *(int*)(bytes + 24));
        }
        return 1;
    }

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_AddEventWatch")]
    private static partial void AddEventWatch(nint filter, nint userData);
}
