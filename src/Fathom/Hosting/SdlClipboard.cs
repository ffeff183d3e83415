/*
 * Copies text by calling SDL's native function directly, and turns a missing library or entry
 * point into false instead of an exception.
 */
using System.Runtime.InteropServices;
using Fathom.Engine.Platform;

namespace Fathom.Desktop.Hosting;

/// <summary>The desktop clipboard through SDL, which the window already runs on.</summary>
internal sealed partial class SdlClipboard : IClipboard
{
    private const string Library = "libSDL2-2.0.so.0";

    public bool TrySetText(string text)
    {
        try
        {
            // SDL returns 0 on success and a negative number on failure.
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);
}
