using Fathom.Engine.Drawing;

namespace Fathom.DevTools.Gallery;

/// <summary>The built gallery: an activated scene, the registry holding its one atlas texture, and the rich-text icons.</summary>
public sealed record GallerySetup(Scene Scene, TextureRegistry Textures, SpriteAtlas Atlas, InlineSpriteSheet InlineSprites);
