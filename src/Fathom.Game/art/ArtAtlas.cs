using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>All of the game's sprites in one premultiplied image.</summary>
public sealed class ArtAtlas
{
    public ArtAtlas(PixelImage image, IReadOnlyDictionary<string, ArtSprite> sprites)
    {
        Image = image;
        Sprites = sprites;
    }

    public PixelImage Image { get; }
    public IReadOnlyDictionary<string, ArtSprite> Sprites { get; }

    public ArtSprite this[string name] =>
        Sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}' in the atlas");

    /// <summary>The inline rich-text icon for <c>&lt;sprite=N&gt;</c>.</summary>
    public ArtSprite Inline(int index) => this[SpriteNames.Inline(index)];

    /// <summary>Adds the atlas image to a registry as one texture and cuts the engine's sprites from it.</summary>
    public SpriteAtlas Register(TextureRegistry registry, string textureName = "art")
    {
        ArgumentNullException.ThrowIfNull(registry);
        var texture = registry.Add(textureName, Image);
        return new SpriteAtlas(texture, Sprites.Values.Select(s => new Sprite(s.Name, texture, s.Rect, s.Pivot, s.PixelsPerUnit, s.Borders)));
    }

    /// <summary>The rich-text icons in index order, cut from a registered atlas.</summary>
    public static InlineSpriteSheet InlineSheet(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        return new InlineSpriteSheet(SpriteNames.InlineSprites.Select(n => atlas[n]));
    }
}
