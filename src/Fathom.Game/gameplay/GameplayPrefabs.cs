using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Art;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Builds the gameplay's scene objects from the art: the item templates, the floating value text, the
/// hook rig and the background. Templates are objects outside any scene, copied by the item controller.
/// </summary>
public sealed class GameplayPrefabs
{
    /// <summary>Sorting orders of the world in front of the background (which is below 0).</summary>
    public const int ItemOrder = 10;
    public const int LineOrder = 18;
    public const int HookOrder = 20;
    public const int BobberOrder = 24;
    public const int BoatOrder = 26;
    public const int ValueTextOrder = 40;

    public static readonly Vector2 DefaultParkingPosition = new(0f, 0.6f);

    private readonly Func<string, Sprite?> _sprites;

    public GameplayPrefabs(Func<string, Sprite?> sprites) => _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));

    public static GameplayPrefabs From(SpriteAtlas atlas) => new(name => atlas.TryGet(name, out var s) ? s : null);

    /// <summary>A sprite of the art by name, or none.</summary>
    public Sprite? Sprite(string name) => _sprites(name);

    /// <summary>The atlas name of each type's sprite.</summary>
    public static string SpriteNameOf(ItemType type) => type switch
    {
        ItemType.Tier0 => SpriteNames.Obstacle,
        ItemType.Tier1 => SpriteNames.FishTier1,
        ItemType.Tier2 => SpriteNames.FishTier2,
        ItemType.Tier3 => SpriteNames.FishTier3,
        ItemType.Tier4 => SpriteNames.FishTier4,
        _ => SpriteNames.FishTier5,
    };

    /// <summary>Contact radius of each type, sized to its body rather than its fins.</summary>
    public static float RadiusOf(ItemType type) => type switch
    {
        ItemType.Tier0 => 0.4f,
        ItemType.Tier1 => 0.26f,
        ItemType.Tier2 => 0.24f,
        ItemType.Tier3 => 0.4f,
        ItemType.Tier4 => 0.3f,
        _ => 0.5f,
    };

    /// <summary>Gives every entry of the config its item template and value text, and the top tier its glow.</summary>
    public void FillTemplates(ItemTypeConfig config)
    {
        var text = BuildValueTextTemplate(Color.White);
        var goldText = BuildValueTextTemplate(Color.FromHex("#FFD54A"));
        foreach (var entry in config.AppearanceProperties)
        {
            entry.Prefab = BuildItemTemplate(entry.Type);
            if (entry.Type == ItemType.Tier0) continue;
            entry.ValueTextMesh = entry.Type == ItemType.Tier5 ? goldText : text;
            if (entry.Type == ItemType.Tier5) entry.ParticleSystem = BuildGlowEffect();
        }
    }

    public SceneObject BuildItemTemplate(ItemType type)
    {
        var item = new SceneObject(type == ItemType.Tier0 ? "Obstacle" : $"Fish {type}") { Tag = "Item" };
        var sr = item.AddComponent<SpriteRenderer>();
        sr.Sprite = _sprites(SpriteNameOf(type));
        sr.SortingOrder = ItemOrder + (int)type;
        item.AddComponent(new CircleCollider2D { Radius = RadiusOf(type) });
        return item;
    }

    /// <summary>"+value" that pops, rises about a unit over 0.8 s, fades and removes itself; a few bubbles burst at the catch.</summary>
    public SceneObject BuildValueTextTemplate(Color colour)
    {
        var root = new SceneObject("Value text");
        var text = root.AddComponent<TextMesh>();
        text.Font = TextFont.Display;
        text.FontSize = 0.42f;
        text.Color = colour;
        text.Outline = true;
        text.OutlineWidth = 5;
        text.Tabular = true;
        text.SortingOrder = ValueTextOrder;
        root.AddComponent<TextMeshView>();
        root.AddComponent<FloatingTextAnimation>();

        var splash = new SceneObject("Splash");
        splash.Transform.SetParent(root.Transform, keepWorld: false);
        splash.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        var bubbles = splash.AddComponent<ParticleEmitter>();
        bubbles.Sprite = _sprites(SpriteNames.Bubble);
        bubbles.Emitting = false;
        bubbles.BurstOnEnable = 7;
        bubbles.MaxParticles = 12;
        bubbles.Lifetime = new ParticleRange(0.45f, 0.85f);
        bubbles.StartSpeed = new ParticleRange(0.8f, 2f);
        bubbles.StartSize = new ParticleRange(0.1f, 0.26f);
        bubbles.Spread = 200;
        bubbles.EmitArea = new Vector2(0.3f, 0.1f);
        bubbles.SortingOrder = ValueTextOrder - 1;
        return root;
    }

    /// <summary>A soft glow with sparkles, carried by the top tier's fish.</summary>
    public SceneObject BuildGlowEffect()
    {
        var root = new SceneObject("Glow");
        var halo = root.AddComponent<SpriteRenderer>();
        halo.Sprite = _sprites(SpriteNames.Glow);
        halo.Color = Color.FromHex("#FFD54A").WithAlpha(0.45f);
        halo.SortingOrder = ItemOrder - 1;
        root.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        var sparkles = root.AddComponent<ParticleEmitter>();
        sparkles.Sprite = _sprites(SpriteNames.Sparkle);
        sparkles.EmissionRate = 4;
        sparkles.MaxParticles = 10;
        sparkles.Lifetime = new ParticleRange(0.6f, 1.1f);
        sparkles.StartSpeed = new ParticleRange(0.1f, 0.3f);
        sparkles.StartSize = new ParticleRange(0.1f, 0.2f);
        sparkles.Spread = 360;
        sparkles.EmitArea = new Vector2(1.2f, 0.8f);
        sparkles.SortingOrder = ItemOrder + 8;
        return root;
    }

    /// <summary>
    /// Creates the hook (tag "Player": <see cref="PlayerView"/>, a body, a circle collider and its sprite), the
    /// bobber (hidden until a run starts, its number above it), the line and the boat with the rod whose tip
    /// is where the line starts.
    /// </summary>
    public HookRig CreateHookRig(Scene scene, Vector2? parkingPosition = null)
    {
        var hook = scene.CreateObject("Hook");
        hook.Tag = ItemView.PlayerTag;
        hook.Transform.Position = new Vector3(parkingPosition ?? DefaultParkingPosition, 0f);
        var view = hook.AddComponent<PlayerView>();
        hook.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        hook.AddComponent(new CircleCollider2D { Radius = 0.24f, Offset = new Vector2(0.04f, -0.02f), Enabled = false });
        // The sprite hangs from its eye, where the line ties on.
        var hookSprite = scene.CreateObject("Hook sprite", hook.Transform);
        hookSprite.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var hookRenderer = hookSprite.AddComponent<SpriteRenderer>();
        hookRenderer.Sprite = _sprites(SpriteNames.Hook);
        hookRenderer.SortingOrder = HookOrder;

        var bobber = scene.CreateObject("Bobber");
        var bobberRenderer = bobber.AddComponent<SpriteRenderer>();
        bobberRenderer.Sprite = _sprites(SpriteNames.Bobber);
        bobberRenderer.SortingOrder = BobberOrder;
        var label = scene.CreateObject("Space left", bobber.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.72f, 0f);
        var space = label.AddComponent<TextMesh>();
        space.Font = TextFont.Display;
        space.FontSize = 0.34f;
        space.Outline = true;
        space.Tabular = true;
        space.SortingOrder = BobberOrder + 1;
        var bobberView = bobber.AddComponent(new BobberView { _spaceText = space });
        bobber.SetActive(false);

        var line = scene.CreateObject("Line");
        var lineRenderer = line.AddComponent<LineRenderer>();
        lineRenderer.Width = 0.018f;
        lineRenderer.Color = new Color(1f, 1f, 1f, 0.85f);
        lineRenderer.SortingOrder = LineOrder;
        var lineView = line.AddComponent<LineView>();

        var boat = CreateBoat(scene, lineView._rodPos);
        return new HookRig(hook, view, (BobberView)bobberView, lineView, boat);
    }

    /// <summary>The boat on the surface, left of the line, with the rod's tip at the given point.</summary>
    public SceneObject CreateBoat(Scene scene, Vector2 rodTip)
    {
        var boat = scene.CreateObject("Boat");
        boat.Transform.Position = new Vector3(rodTip.X - 1.25f, 0.02f, 0f);
        var hull = boat.AddComponent<SpriteRenderer>();
        hull.Sprite = _sprites(SpriteNames.Boat);
        hull.SortingOrder = BoatOrder;

        var rod = scene.CreateObject("Rod", boat.Transform);
        var rodSprite = _sprites(SpriteNames.Rod);
        var reach = rodSprite is null ? 1.49f : (rodSprite.Size.X * (1f - rodSprite.Pivot.X)) - 0.02f;
        const float angle = 40f;
        var (sin, cos) = MathF.SinCos(angle * Mathf.Deg2Rad);
        rod.Transform.Position = new Vector3(rodTip.X - cos * reach, rodTip.Y - sin * reach, 0f);
        rod.Transform.LocalRotation = angle;
        var rodRenderer = rod.AddComponent<SpriteRenderer>();
        rodRenderer.Sprite = rodSprite;
        rodRenderer.SortingOrder = BoatOrder - 1;
        return boat;
    }

    /// <summary>The background on its own object, filling the given camera's view.</summary>
    public BackgroundController CreateBackground(Scene scene, Camera camera, BackgroundSpawnConfig config)
    {
        var o = scene.CreateObject("Background");
        return (BackgroundController)o.AddComponent(new BackgroundController
        {
            _backgroundSpawnConfig = config,
            _camera = camera,
            _pixelSprite = _sprites(SpriteNames.Pixel),
            _foamSprite = _sprites(SpriteNames.Foam),
            _lightRaySprite = _sprites(SpriteNames.LightRay),
            _bubbleSprite = _sprites(SpriteNames.Bubble),
            _weedSprite = _sprites(SpriteNames.Weed),
            _farFishSprite = _sprites(SpriteNames.FarFish),
            _sparkleSprite = _sprites(SpriteNames.Sparkle),
        });
    }
}
