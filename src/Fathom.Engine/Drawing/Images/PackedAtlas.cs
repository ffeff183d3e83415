namespace Fathom.Engine.Drawing.Images;

/// <summary>One atlas image and where each named image went in it.</summary>
public sealed class PackedAtlas
{
    public PackedAtlas(PixelImage image, IReadOnlyDictionary<string, AtlasRegion> regions)
    {
        Image = image;
        Regions = regions;
    }

    public PixelImage Image { get; }
    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; }
}
