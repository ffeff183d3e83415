using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>The gameplay's tuning assets, each loaded from "{TypeName}.json" in one directory.</summary>
public sealed record GameplayConfigs(
    PlayerMovementConfig PlayerMovement,
    ItemTypeConfig ItemTypes,
    ItemMovementConfig ItemMovement,
    ItemSpawnConfig ItemSpawn,
    ItemCollection ItemCollection,
    CameraMovementConfig CameraMovement,
    BackgroundSpawnConfig Background)
{
    /// <summary>Loads and validates all seven; the first bad file throws a <see cref="TuningAssetException"/> naming it and its field.</summary>
    public static GameplayConfigs Load(string directory) => new(
        Load<PlayerMovementConfig>(directory),
        Load<ItemTypeConfig>(directory),
        Load<ItemMovementConfig>(directory),
        Load<ItemSpawnConfig>(directory),
        Load<ItemCollection>(directory),
        Load<CameraMovementConfig>(directory),
        Load<BackgroundSpawnConfig>(directory));

    private static T Load<T>(string directory) where T : class =>
        TuningAssetLoader.Load<T>(Path.Combine(directory, typeof(T).Name + ".json"));
}
