using Fathom.Game.Services.StandIns;

namespace Fathom.Game.Session;

/// <summary>What a game scene is built from: where the assets and the player's data live, and how chance and the stand-ins behave.</summary>
public sealed record GameSceneOptions
{
    public required string AssetsDirectory { get; init; }
    public required string DataDirectory { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Answer the consent dialog in advance (tests, the demo player); null asks the player on first launch.</summary>
    public bool? ConsentAnswer { get; init; }
    public AdNetworkOptions AdNetwork { get; init; } = new();
    /// <summary>Bind the debug operations to F1-F6.</summary>
    public bool DebugKeys { get; init; }
    /// <summary>Art, sounds and tuning already under way for these options (see <see cref="SceneIngredients"/>); null makes them at build.</summary>
    public SceneIngredients? Ingredients { get; init; }

    public string ConfigsDirectory => Path.Combine(AssetsDirectory, "configs");
}
