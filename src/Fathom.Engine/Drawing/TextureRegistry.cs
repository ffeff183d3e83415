namespace Fathom.Engine.Drawing;

/// <summary>
/// The images a game draws with. The host gives the same registry to its renderer, which uploads
/// each texture the first time a command uses it (or all of them up front from <see cref="Textures"/>).
/// </summary>
public sealed class TextureRegistry
{
    private readonly List<Texture> _textures = new();
    private readonly List<PixelImage?> _images = new();

    public IReadOnlyList<Texture> Textures => _textures;

    public Texture Add(string name, PixelImage image)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a texture needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(image);
        var texture = new Texture(this, _textures.Count + 1, name, image.Width, image.Height);
        _textures.Add(texture);
        _images.Add(image);
        return texture;
    }

    /// <summary>The premultiplied pixels of a texture of this registry.</summary>
    public PixelImage ImageOf(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Registry != this) throw new ArgumentException($"texture '{texture.Name}' belongs to another registry", nameof(texture));
        return _images[texture.Id - 1]
               ?? throw new InvalidOperationException($"texture '{texture.Name}' was released after its upload; its pixels are on the GPU only");
    }

    /// <summary>
    /// Forgets a texture's pixels once the renderer holds its own copy, so the image (the atlas is tens of
    /// megabytes) can be collected. <see cref="ImageOf"/> fails for it afterwards.
    /// </summary>
    public void ReleaseImage(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Registry != this) throw new ArgumentException($"texture '{texture.Name}' belongs to another registry", nameof(texture));
        _images[texture.Id - 1] = null;
    }
}
