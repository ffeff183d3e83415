/*
 * Sets up and tears down the global state that gameplay code reads, and builds the hooks, items
 * and configs that tests need. The constructor swaps in a scratch data path, a seeded random
 * source, a log sink and the scene's synchronization context; Dispose removes or restores them, so
 * a fixture must be disposed before the next is made. Tests add objects through the factory
 * methods, activate the scene themselves and then raise events or step Host. EventJournal listens
 * to the same static events and keeps their order as text.
 */
using System.Numerics;
using System.Reflection;
using Fathom.Engine.Tweening;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>
/// A fresh scene for gameplay tests: log channels on, a capturing sink, user data with a reach and space
/// level, a scratch data directory for the local save file and a fixed-step host.
/// </summary>
internal sealed class GameplayFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Scene, Host and Log belong to the fixture. Nothing is activated by the constructor, so a
    /// test can still add and configure objects before it calls Scene.Activate.
    /// </summary>
    public readonly Scene Scene;
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fathom-gameplay-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This and the context below are field initialisers, so they run before the constructor body
    /// overwrites the values that Dispose needs to put back.
    /// </summary>
    private readonly string _previousDataDir = AppPlatform.PersistentDataPath;
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public GameplayFixture(int reachLevel = 20, int spaceLevel = 3, int seed = 1)
    {
        Directory.CreateDirectory(_dataDir);
        AppPlatform.PersistentDataPath = _dataDir;
        // The reset comes before the seed, the scene and the user data, so what is set below is
        // not wiped by it.
        GameStatics.ResetAll();
        GameRandom.Initialize(seed);
        EngineLog.AddSink(Log);
        Scene = new Scene();
        Host = new HeadlessHost(Scene, Dt);
        // Calls made by the test resume in the scene's frames, as calls made by the game do.
        SynchronizationContext.SetSynchronizationContext(Scene.Context);
        // One enabled service per ConfigType lets the tests find lines of every channel in Log.
        var allocator = new ServiceAllocator { _tolviDebugConfig = new TolviDebugConfig(true, true, true, true, true) };
        foreach (var channel in Enum.GetValues<ConfigType>())
            allocator.DebugServices.Add(new TolviDebugServices(channel, new TolviDebugService(true, channel.ToString(), Color.White)));
        Scene.CreateObject("ServiceAllocator").AddComponent(allocator);
        SetUserData(reachLevel, spaceLevel);
    }

    /// <summary>The current user data with the given levels (the cloud database publishes it only after loading).</summary>
    public static void SetUserData(int reachLevel, int spaceLevel)
    {
        // A new UserData replaces the current one whole, so anything else a test had changed in it
        // is lost.
        var data = new UserData();
        data.Stats!.ReachLevel = reachLevel;
        data.Stats.SpaceLevel = spaceLevel;
        // The property is found through its public getter, and SetValue can then write it even
        // where the setter is not public.
        typeof(Database).GetProperty(nameof(Database.UserData), BindingFlags.Public | BindingFlags.Static)!.SetValue(null, data);
    }

    /// <summary>Marks the first-run tutorial as already seen in the local save file.</summary>
    public static void TutorialSeen() => SaveSystem.Save(new GameData { showTutorial = false });

    /// <summary>
    /// Defaults suit a short run: one second of automatic path, half a second of acceleration, then
    /// 3 units a second until the hook reaches outOfLevelY. Tests override only the values they
    /// measure.
    /// </summary>
    public static PlayerMovementConfig Movement(float acceleration = 0.5f, float verticalSpeed = 3f, float outOfLevelY = 0f,
        float pathDuration = 1f, Ease ease = Ease.InOutSine) => new()
    {
        PathProp = new PathProperties { AutoPathDuration = pathDuration, AutoPathEase = ease },
        InputProp = new InputProperties
        {
            HorizontalSpeed = 0.3f,
            RotationRange = new FloatRange(-25f, 25f),
            RotationSpeed = 10f,
            RotationReactivity = 6f,
            InterpolationSpeed = 12f,
            KeyboardDragSpeed = 900f,
        },
        TravelProp = new TravelProperties { AccelerationDuration = acceleration, VerticalSpeed = verticalSpeed, OutOfLevelY = outOfLevelY },
    };

    /// <summary>A hook like the rig's: tag "Player", a view, a body and a circle collider.</summary>
    public PlayerView Hook(Vector2 position, PlayerMovementConfig? config = null, float radius = 0.25f)
    {
        var hook = Scene.CreateObject("Hook");
        hook.Tag = "Player";
        hook.Transform.Position = new Vector3(position, 0f);
        var view = hook.AddComponent<PlayerView>();
        hook.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        // The collider starts disabled, so the hook touches nothing until it is enabled. With a
        // null config the view is left uninitialised.
        hook.AddComponent(new CircleCollider2D { Radius = radius, Enabled = false });
        if (config != null) view.Initialize(config);
        return view;
    }

    /// <summary>The run's resources, without the economy's handlers (their tests live with them).</summary>
    public ResourceService Resources()
    {
        // Disabled before it joins the scene, so that activation does not hook it up; its values,
        // such as NoEnemies, can still be set by a test.
        var service = new ResourceService { Enabled = false };
        Scene.CreateObject("ResourceService").AddComponent(service);
        return service;
    }

    /// <summary>
    /// Every listed type has an entry, so lookups succeed, but a speed range of 0 to 0 keeps the
    /// items in place. A type that is not listed has no entry at all.
    /// </summary>
    public static ItemMovementConfig StillItems(params ItemType[] types) => new(
        types.Select(t => new ItemPatrolProperties { Type = t, Range = new FloatRange(-2f, 2f), Speed = new FloatRange(0f, 0f) }),
        types.Select(t => new ItemBobbingProperties { Type = t }),
        types.Select(t => new ItemJiggleProperties { Type = t }));

    /// <summary>
    /// Entries keep their order and chances are passed on unscaled, so a test can hand in a sum
    /// other than 100. Each entry gets its own template.
    /// </summary>
    public static ItemTypeConfig Chances(params (ItemType type, float chance)[] entries) =>
        new(entries.Select(e => new ItemTypeAppearanceProperties
        {
            Type = e.type,
            Chance = e.chance,
            Prefab = ItemTemplate(e.type),
        }));

    public static SceneObject ItemTemplate(ItemType type, float radius = 0.3f)
    {
        // Made with new rather than Scene.CreateObject, so the template stays outside the scene
        // and a search by tag finds only the copies.
        var template = new SceneObject($"Item {type}") { Tag = "Item" };
        template.AddComponent<Engine.Drawing.SpriteRenderer>();
        template.AddComponent(new CircleCollider2D { Radius = radius });
        return template;
    }

    public static ItemCollection NoSprites() => new();

    /// <summary>
    /// The configs are set before the component joins the scene. Without sprites an empty
    /// collection is used, which leaves items with no sprite and logs an error for each.
    /// </summary>
    public ItemController Items(ItemTypeConfig types, ItemMovementConfig movement, ItemSpawnConfig spawn, ItemCollection? sprites = null)
    {
        var controller = new ItemController
        {
            _itemTypeConfig = types,
            _itemMovementConfig = movement,
            _itemSpawnConfig = spawn,
            _itemCollection = sprites ?? NoSprites(),
        };
        Scene.CreateObject("ItemController").AddComponent(controller);
        return controller;
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        AppPlatform.PersistentDataPath = _previousDataDir;
        GameStatics.ResetAll();
        // A file still in use must not fail a test that has passed, so an IOException leaves the
        // scratch directory behind. Other exceptions still surface.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records the bus's events in the order they are raised.</summary>
internal sealed class EventJournal
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Only events raised after construction are recorded, so create the journal before the action
    /// under test.
    /// </summary>
    public EventJournal()
    {
        EventService.Level.OnStart.Subscribe(_ => Events.Add("Level.OnStart"));
        EventService.Level.OnEnd.Subscribe(_ => Events.Add("Level.OnEnd"));
        // The type is part of the entry, as in "Item.OnItemCollected:Tier2", so a search for
        // catches of any type has to go by prefix.
        EventService.Item.OnItemCollected.Subscribe((_, t, _) => Events.Add($"Item.OnItemCollected:{t}"));
        EventService.Item.OnObstacleCollected.Subscribe(_ => Events.Add("Item.OnObstacleCollected"));
        EventService.Player.OnNewTrackedReach.Subscribe((_, r) => Events.Add($"Player.OnNewTrackedReach:{r}"));
        EventService.Player.OnHit.Subscribe(_ => Events.Add("Player.OnHit"));
        EventService.Player.OnOutOfLevel.Subscribe(_ => Events.Add("Player.OnOutOfLevel"));
        EventService.Player.OnParked.Subscribe(_ => Events.Add("Player.OnParked"));
        EventService.Resource.OnSpaceLimitReached.Subscribe(_ => Events.Add("Resource.OnSpaceLimitReached"));
        EventService.UI.OnToggleTutorial.Subscribe(_ => Events.Add("UI.OnToggleTutorial"));
    }

    /// <summary>
    /// Compares whole entries: "Item.OnItemCollected" without its type counts 0.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);

    /// <summary>
    /// The filter runs when the result is enumerated, so it also sees events recorded after this
    /// call.
    /// </summary>
    public IEnumerable<string> Without(string prefix) => Events.Where(e => !e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>A named sender for raising events from tests.</summary>
internal sealed class TestSender : Component { }
