using Fathom.Engine.Drawing;
using Fathom.Game.Art;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>The game's sprites at a small scale, drawn once for all tests that look at the picture.</summary>
internal static class GameplayArt
{
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => ArtLibrary.Build(0.25f).Register(new TextureRegistry()));

    public static SpriteAtlas Sprites => Atlas.Value;
}
