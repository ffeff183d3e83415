using System.Collections.Concurrent;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>Draws every sprite and packs them into one atlas.</summary>
public static class ArtLibrary
{
    private static Func<float, SpriteArt>[] Painters() =>
    [
        .. FishArt.Painters(), .. ObstacleArt.Painters(), .. RigArt.Painters(), .. SubmarineArt.Painters(),
        .. WaterArt.Painters(), .. IconArt.Painters(), .. ProgressArt.Painters(), .. TutorialArt.Painters(), .. UiArt.Painters(),
    ];

    /// <summary>What the loading screen shows, so the window can show it before the rest is drawn.</summary>
    private static Func<float, SpriteArt>[] LoadingPainters() => [WaterArt.WaterDepth, WaterArt.Glow, SubmarineArt.Submarine];

    /// <param name="scale">1 draws at the 1080x1920 reference size; 0.5 for a 540x960 window.</param>
    public static ArtAtlas Build(float scale = 1) => Build(Painters(), scale);

    /// <summary>An atlas of the loading screen's sprites alone.</summary>
    public static ArtAtlas BuildLoading(float scale = 1) => Build(LoadingPainters(), scale);

    private static ArtAtlas Build(Func<float, SpriteArt>[] painters, float scale)
    {
        if (!(scale > 0.05f && scale <= 4)) throw new ArgumentOutOfRangeException(nameof(scale), $"scale {scale} is outside 0.05..4");
        var drawn = new SpriteArt[painters.Length];
        // Sprites are independent; drawing them in parallel keeps start-up short.
        Parallel.ForEach(Partitioner.Create(0, painters.Length, 1), range =>
        {
            for (var i = range.Item1; i < range.Item2; i++) drawn[i] = painters[i](scale);
        });
        var byName = drawn.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var packed = AtlasPacker.Pack(byName.Select(s => KeyValuePair.Create(s.Name, s.Image)));
        var sprites = byName.ToDictionary(
            s => s.Name,
            s => new ArtSprite(s.Name, packed.Regions[s.Name], s.Pivot, s.PixelsPerUnit, s.Borders),
            StringComparer.Ordinal);
        return new ArtAtlas(packed.Image, sprites);
    }
}
