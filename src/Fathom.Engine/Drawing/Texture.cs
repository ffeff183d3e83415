namespace Fathom.Engine.Drawing;

/// <summary>
/// A handle to an image the renderer uploads once. Made by <see cref="TextureRegistry.Add"/>; the
/// pixels stay in the registry, the handle is what sprites and draw commands carry.
/// </summary>
public sealed class Texture
{
    internal Texture(TextureRegistry registry, int id, string name, int width, int height)
    {
        Registry = registry;
        Id = id;
        Name = name;
        Width = width;
        Height = height;
    }

    public TextureRegistry Registry { get; }

    /// <summary>Unique within its registry, counted from 1.</summary>
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"{Name} #{Id} ({Width}x{Height})";
}
