using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Fathom.Engine.Drawing.Images;

namespace Fathom.Desktop.Rendering;

/// <summary>Reads a render target back and saves it as PNG, via a temporary file so a reader never sees half a picture.</summary>
public static class ScreenshotWriter
{
    public static void Save(RenderTarget2D target, string path)
    {
        // The frame may still be rasterising; without this the picture can lose whole tiles. Where glFinish is not
        // found the read goes ahead: a driver that tracks its own work gets it right anyway.
        GpuFinish.Wait();
        var pixels = new Color[target.Width * target.Height];
        target.GetData(pixels);
        var temporary = path + ".part";
        using (var file = File.Create(temporary))
            PngWriter.WriteOpaque(file, target.Width, target.Height, MemoryMarshal.AsBytes(pixels.AsSpan()));
        File.Move(temporary, path, overwrite: true);
    }
}
