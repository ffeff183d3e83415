/*
 * Sets up what drawing tests share: a registered texture, sprites cut from it, and a scene with a
 * camera. A test adds sprites with AddSprite, adjusts the scene, then calls Draw, which activates
 * the scene if needed and runs a FrameBuilder into Recorder. A new fixture has its own scene,
 * textures and recorder.
 */
using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.Tests.Drawing;

/// <summary>A tiny texture with a few sprites, and a scene with a default camera at the origin.</summary>
internal sealed class DrawingFixture
{
    public DrawingFixture()
    {
        Texture = Textures.Add("test", new PixelImage(256, 128));
        // 96x192 source pixels at 192 px/unit: half a unit wide, one unit tall, pivot at the centre.
        Tall = new Sprite("tall", Texture, new AtlasRegion(0, 0, 96, 192 / 2), new Vector2(0.5f, 0.5f), 96);
        Square = new Sprite("square", Texture, new AtlasRegion(100, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
        // At 1 pixel per unit, Coin and Penalty measure 40x40 and 20x40 units.
        Coin = new Sprite("coin", Texture, new AtlasRegion(170, 0, 40, 40), new Vector2(0.5f, 0.5f), 1);
        Penalty = new Sprite("penalty", Texture, new AtlasRegion(210, 0, 20, 40), new Vector2(0.5f, 0.5f), 1);
        // The borders leave a 40x8 middle: 60 - 2 * 10 wide and 24 - 2 * 8 high.
        Panel = new Sprite("panel", Texture, new AtlasRegion(0, 100, 60, 24), new Vector2(0.5f, 0.5f), 1, new SpriteBorders(10, 8, 10, 8));
        Inline = new InlineSpriteSheet([Penalty, Coin]);
        Scene = new Scene();
        CameraObject = Scene.CreateObject("Main Camera");
        Camera = CameraObject.AddComponent<Camera>();
    }

    public TextureRegistry Textures { get; } = new();
    public Texture Texture { get; }
    public Sprite Tall { get; }
    public Sprite Square { get; }
    public Sprite Coin { get; }
    public Sprite Penalty { get; }
    public Sprite Panel { get; }
    public InlineSpriteSheet Inline { get; }
    public Scene Scene { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public RecordingRenderer Recorder { get; } = new();

    public SpriteRenderer AddSprite(string name, Vector3 position, Sprite? sprite = null, int order = 0)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        // If the scene is already activated, Awake and OnEnable run here, before the sprite and
        // order are set.
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Square;
        r.SortingOrder = order;
        return r;
    }

    public RecordingRenderer Draw(bool culling = true)
    {
        if (!Scene.IsActivated) Scene.Activate();
        // The builder is new for each call but Recorder is not, so results kept from two draws are
        // the same object.
        new FrameBuilder(inlineSprites: Inline) { Culling = culling }.Draw(Scene, Recorder);
        return Recorder;
    }
}
