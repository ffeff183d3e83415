using System.Runtime.InteropServices;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// glFinish on the context MonoGame made current, found through SDL as MonoGame finds its own GL entry points.
/// Reading a render target back needs it: llvmpipe (Mesa 22) lets glGetTexImage read a target whose drawing was
/// handed to its raster threads but not finished once another target is bound, so the read shows half-drawn
/// 64-pixel tiles.
/// </summary>
internal static unsafe class GpuFinish
{
    private static readonly string[] SdlNames = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib"];
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    /// <summary>Blocks until the GPU has carried out every command issued so far; false when glFinish cannot be found.</summary>
    public static bool Wait()
    {
        if (!_looked)
        {
            _finish = (delegate* unmanaged<void>)Find();
            _looked = true;
        }
        if (_finish == null) return false;
        _finish();
        return true;
    }

    private static nint Find()
    {
        var symbol = "glFinish\0"u8;
        foreach (var name in SdlNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(GpuFinish).Assembly, null, out var sdl)
                || !NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var lookup))
                continue;
            fixed (byte* s = symbol)
                return (nint)((delegate* unmanaged<byte*, void*>)lookup)(s);
        }
        return 0;
    }
}
