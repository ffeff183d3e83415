using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>Reads a render target back and saves it as PNG, via a temporary file so a reader never sees half a picture.</summary>
public static class ScreenshotWriter
{
    public static void Save(RenderTarget2D target, string path)
    {
        var pixels = new Color[target.Width * target.Height];
        target.GetData(pixels);
        var temporary = path + ".part";
        using (var file = File.Create(temporary))
            PngEncoder.Encode(file, target.Width, target.Height, MemoryMarshal.AsBytes(pixels.AsSpan()));
        File.Move(temporary, path, overwrite: true);
    }
}
