using Fathom.Game.Art;

namespace Fathom.Game.Tests.Art;

/// <summary>Builds the atlas once for every test that looks at it.</summary>
public sealed class AtlasFixture
{
    public ArtAtlas Atlas { get; } = ArtLibrary.Build();
}
