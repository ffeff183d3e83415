using Fathom.Engine.Drawing;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>The gameplay's scene objects, as <see cref="GameplaySceneBuilder.Build"/> made them.</summary>
public sealed record GameplayObjects(
    LevelController Level,
    PlayerController Player,
    ItemController Items,
    CameraController CameraController,
    CameraView CameraView,
    BackgroundController Background,
    HookRig Rig);

/// <summary>
/// Puts the gameplay into a scene the way a composition root would: the level, the hook rig and its
/// controller, the items, the camera follow and the background, every reference set. Call it before
/// <see cref="Scene.Activate"/>, after the camera object exists (the background fills that camera's view
/// and must follow it, so it is made after the camera's follow).
/// </summary>
public static class GameplaySceneBuilder
{
    public static GameplayObjects Build(Scene scene, GameplayConfigs configs, GameplayPrefabs prefabs, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(configs);
        ArgumentNullException.ThrowIfNull(prefabs);
        ArgumentNullException.ThrowIfNull(camera);
        prefabs.FillTemplates(configs.ItemTypes);
        configs.ItemCollection.ResolveSprites(prefabs.Sprite);

        var level = scene.CreateObject("Level").AddComponent<LevelController>();
        var rig = prefabs.CreateHookRig(scene);
        // Items before the hook: a level start lays the items out, then drops the hook.
        var items = (ItemController)scene.CreateObject("Item Controller").AddComponent(new ItemController
        {
            _itemTypeConfig = configs.ItemTypes,
            _itemMovementConfig = configs.ItemMovement,
            _itemSpawnConfig = configs.ItemSpawn,
            _itemCollection = configs.ItemCollection,
        });
        var player = (PlayerController)scene.CreateObject("Player Controller").AddComponent(new PlayerController
        {
            _playerMovementConfig = configs.PlayerMovement,
            _playerView = rig.PlayerView,
            _bobberView = rig.BobberView,
        });
        camera.Transform.Position = CameraView.OriginalPosition;
        var cameraView = camera.SceneObject.GetComponent<CameraView>() ?? camera.SceneObject.AddComponent<CameraView>();
        var cameraController = (CameraController)scene.CreateObject("Camera Controller").AddComponent(new CameraController
        {
            _cameraMovementConfig = configs.CameraMovement,
            _cameraView = cameraView,
        });
        var background = prefabs.CreateBackground(scene, camera, configs.Background);
        return new GameplayObjects(level, player, items, cameraController, cameraView, background, rig);
    }
}
