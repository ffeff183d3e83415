using System.Numerics;
using System.Reflection;
using Fathom.Game;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Bench.Gameplay;

/// <summary>
/// A run's gameplay scene with a given number of items: the shipped tuning, one item per band of the
/// configured height, and a hook already dropped to the middle of them and rising.
/// </summary>
internal sealed class BenchRun : IDisposable
{
    private BenchRun(Scene scene, ItemController items)
    {
        Scene = scene;
        Items = items;
        Host = new HeadlessHost(scene);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public ItemController Items { get; }

    public static BenchRun Build(GameplayConfigs tuning, int itemCount, bool sleepFarItems = true)
    {
        GameStatics.ResetAll();
        GameRandom.Initialize(12345);
        var band = tuning.ItemSpawn.IncrementSpawnY;
        var reach = -tuning.ItemSpawn.FirstSpawnY + band * (itemCount - 1) + 1;
        SetReach(reach);

        var scene = new Scene();
        var prefabs = new GameplayPrefabs(_ => null);
        foreach (var entry in tuning.ItemTypes.AppearanceProperties) entry.Prefab = prefabs.BuildItemTemplate(entry.Type);
        var rig = prefabs.CreateHookRig(scene);
        var items = (ItemController)scene.CreateObject("Items").AddComponent(new ItemController
        {
            _itemTypeConfig = tuning.ItemTypes,
            _itemMovementConfig = tuning.ItemMovement,
            _itemSpawnConfig = tuning.ItemSpawn,
            _itemCollection = tuning.ItemCollection,
            SleepFarItems = sleepFarItems,
        });
        var cameraObject = scene.CreateObject("Camera");
        var cameraView = cameraObject.AddComponent<CameraView>();
        scene.CreateObject("Camera controller").AddComponent(new CameraController { _cameraMovementConfig = tuning.CameraMovement, _cameraView = cameraView });
        var view = rig.PlayerView;
        view.Initialize(tuning.PlayerMovement);
        rig.BobberView._attachTarget = view.Transform;
        scene.Activate();

        items.SpawnAllItemsAtOnce(items);
        if (items.ExistingItemViews.Count != itemCount)
            throw new InvalidOperationException($"laid out {items.ExistingItemViews.Count} items, not {itemCount}");
        // Without the player controller nothing stops the hook: it rises through fish and obstacles alike.
        view.OutOfLevel = view.StopTravel;
        view.JumpToPosition(new Vector2(0f, -reach / 2f));
        view.StartTravel();
        return new BenchRun(scene, items);
    }

    // The cloud database publishes the user data only after loading; the benchmark sets it directly.
    private static void SetReach(int reach)
    {
        var data = new UserData();
        data.Stats!.ReachLevel = reach;
        typeof(Database).GetProperty(nameof(Database.UserData), BindingFlags.Public | BindingFlags.Static)!.SetValue(null, data);
    }

    public void Dispose() => GameStatics.ResetAll();
}
