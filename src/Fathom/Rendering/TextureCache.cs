using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using Texture = Fathom.Engine.Drawing.Texture;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The GPU copies of a <see cref="TextureRegistry"/>'s images: each is uploaded once, as premultiplied RGBA with
/// no mipmaps. Textures added to the registry later are uploaded the first time a command uses them. Once a
/// texture is on the GPU the registry lets go of its pixels: the renderer is their only reader.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Texture2D?> _uploaded = new();

    public TextureCache(GraphicsDevice device, TextureRegistry registry)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        Registry = registry ?? throw new ArgumentNullException(nameof(registry));
        foreach (var texture in registry.Textures)
            Get(texture);
    }

    public TextureRegistry Registry { get; }

    public Texture2D Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Registry != Registry)
            throw new ArgumentException($"texture '{texture.Name}' belongs to another registry than the renderer's", nameof(texture));
        var index = texture.Id - 1;
        while (_uploaded.Count <= index)
            _uploaded.Add(null);
        return _uploaded[index] ??= Upload(texture);
    }

    public void Dispose()
    {
        foreach (var t in _uploaded)
            t?.Dispose();
        _uploaded.Clear();
    }

    private Texture2D Upload(Texture texture)
    {
        var image = Registry.ImageOf(texture);
        var gpu = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        // RGBA bytes in rows from the top: exactly SurfaceFormat.Color's layout.
        gpu.SetData(image.Rgba);
        Registry.ReleaseImage(texture);
        return gpu;
    }
}
