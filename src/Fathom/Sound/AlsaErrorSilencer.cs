using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fathom.Desktop.Sound;

/// <summary>
/// ALSA prints its own error lines to stderr while OpenAL looks for a device ("ALSA lib ... Unknown PCM
/// default" eight times over on a machine without one). The game says in one line of its own what it does
/// about it, so ALSA's lines are routed to a handler that drops them. Harmless where ALSA is absent.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, no ALSA lines.
        }
    }

    // ALSA's handler takes a printf-style list after these; the arguments are ignored, so reading none is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
