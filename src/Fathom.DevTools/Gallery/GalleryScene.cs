using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.DevTools.Gallery;

/// <summary>
/// A review board for the art, built from engine components like any screen: every sprite of the atlas with its
/// name on the water gradient (world sprites as sprite renderers, UI sprites as images), then a UI kit with
/// buttons in each state, rich text with inline icons, a half-full meter, a fading panel and rising bubbles.
/// </summary>
public static class GalleryScene
{
    public const int DefaultSeed = 7;
    public const float Margin = 40;
    private const float RowGap = 20;
    private const float TileGap = 16;
    private const float LabelHeight = 24;

    private sealed record Section(bool World, string[] Names, Func<Sprite, Vector2> Scale);

    /// <param name="measurer">The host's text metrics, so name labels get the room they really need.</param>
    public static GallerySetup Build(ITextMeasurer measurer, int seed = DefaultSeed)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        GameRandom.Initialize(seed);
        var textures = new TextureRegistry();
        var art = ArtLibrary.Build();
        var atlas = art.Register(textures);
        var inline = ArtAtlas.InlineSheet(atlas);

        var scene = new Scene();
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Palette.WaterAbyss;
        AddWater(scene, atlas);

        var events = scene.CreateObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var canvasObject = scene.CreateObject("Gallery Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var canvas = canvasObject.Transform;

        var count = atlas.Sprites.Count.ToString(CultureInfo.InvariantCulture);
        var size = string.Create(CultureInfo.InvariantCulture, $"{atlas.Texture.Width}×{atlas.Texture.Height}");
        GalleryUi.OnWater(scene, "Title", canvas, new Rect(Margin, 28, 600, 96), "Art gallery", 76, TextAnchor.MiddleLeft, TextFont.Display);
        GalleryUi.OnWater(scene, "Subtitle", canvas, new Rect(540, 28, 1080 - Margin - 540, 96),
            $"{count} sprites, one {size} atlas", 30, TextAnchor.MiddleRight);

        var y = 140f;
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in Sections())
        {
            y = AddTiles(scene, canvas, atlas, camera, measurer, section, y);
            shown.UnionWith(section.Names);
            y += RowGap;
        }
        y = ButtonMatrix.Add(scene, canvas, atlas, y, shown);

        // Anything the art gains later still shows up, even before it is given a section.
        var rest = atlas.Sprites.Select(s => s.Name).Where(n => !shown.Contains(n)).Order(StringComparer.Ordinal).ToArray();
        if (rest.Length > 0)
            AddTiles(scene, canvas, atlas, camera, measurer, new Section(false, rest, s => Fit(s, 110, 110)), y + RowGap);

        GalleryKit.Add(scene, canvas, atlas, camera);
        scene.Activate();
        GalleryKit.Prewarm(scene);
        return new GallerySetup(scene, textures, atlas, inline);
    }

    private static IEnumerable<Section> Sections()
    {
        // Sea life shares one scale so the tiers' sizes compare as they will in play.
        yield return new Section(true,
            [SpriteNames.FishTier1, SpriteNames.FishTier2, SpriteNames.FishTier3, SpriteNames.FishTier4, SpriteNames.FishTier5, SpriteNames.Obstacle],
            _ => new Vector2(0.6f));
        yield return new Section(true,
            [SpriteNames.Hook, SpriteNames.Bobber, SpriteNames.Rod, SpriteNames.Boat, SpriteNames.Submarine],
            s => Fit(s, 230, 130));
        yield return new Section(false,
            [SpriteNames.Coin, SpriteNames.PenaltyMark, SpriteNames.SoundOn, SpriteNames.SoundOff, SpriteNames.Settings, SpriteNames.Gift,
             SpriteNames.Close, SpriteNames.AdPlay, SpriteNames.Reach, SpriteNames.Space, SpriteNames.CheaterMark, SpriteNames.Spinner, SpriteNames.Trophy,
             SpriteNames.TutorialDrag, SpriteNames.TutorialFish, SpriteNames.TutorialMine],
            s => Fit(s, 88, 88));
        yield return new Section(true,
            [SpriteNames.LightRay, SpriteNames.Weed, SpriteNames.WaterDepth, SpriteNames.FarFish, SpriteNames.Foam, SpriteNames.Bubble,
             SpriteNames.Sparkle, SpriteNames.Glow, SpriteNames.Pixel],
            s => s.Name switch
            {
                // A strip made to be stretched, and a tiny square: shown at a size that can be judged.
                SpriteNames.WaterDepth => new Vector2(44f / s.Rect.Width, 120f / s.Rect.Height),
                SpriteNames.Pixel => new Vector2(32f / s.Rect.Width),
                _ => Fit(s, 120, 120),
            });
        yield return new Section(false,
            [SpriteNames.Panel, SpriteNames.WhiteRound, SpriteNames.MeterBack, SpriteNames.MeterFill, SpriteNames.Ribbon],
            s => s.Name switch
            {
                // Nine-slices are shown wider than drawn, so the slicing is checked too.
                SpriteNames.Panel => new Vector2(190f / s.Rect.Width, 110f / s.Rect.Height),
                SpriteNames.WhiteRound => new Vector2(120f / s.Rect.Width, 1),
                SpriteNames.MeterBack => new Vector2(180f / s.Rect.Width, 1),
                SpriteNames.MeterFill => new Vector2(150f / s.Rect.Width, 1),
                _ => new Vector2(0.55f),
            });
    }

    private static Vector2 Fit(Sprite s, float width, float height) =>
        new(MathF.Min(1, MathF.Min(width / s.Rect.Width, height / s.Rect.Height)));

    private static float AddTiles(Scene scene, Transform canvas, SpriteAtlas atlas, Camera camera, ITextMeasurer measurer, Section section, float top)
    {
        var present = section.Names.Where(n => atlas.TryGet(n, out _)).ToArray();
        var requests = present.Select(n =>
        {
            var s = atlas[n];
            var k = section.Scale(s);
            return new TileRequest(n, new Vector2(s.Rect.Width, s.Rect.Height) * k, LabelWidth(measurer, n));
        }).ToArray();
        var tiles = GalleryLayout.Flow(requests, Margin, 1080 - Margin, top, TileGap, LabelHeight, RowGap, out var bottom);
        foreach (var tile in tiles)
        {
            var sprite = atlas[tile.Name];
            if (section.World) AddWorldSprite(scene, camera, sprite, tile.Picture);
            else AddUiSprite(scene, canvas, sprite, tile.Picture);
            GalleryUi.OnWater(scene, tile.Name + " label", canvas, tile.Label, tile.Name, GalleryUi.LabelSize);
        }
        return bottom;
    }

    private static float LabelWidth(ITextMeasurer measurer, string name) =>
        measurer.MeasureWidth(name, TextFont.Ui, GalleryUi.LabelSize, false) + 8;

    private static void AddWorldSprite(Scene scene, Camera camera, Sprite sprite, Rect picture)
    {
        var scale = new Vector2(picture.Width / sprite.Rect.Width, picture.Height / sprite.Rect.Height);
        var obj = scene.CreateObject(sprite.Name);
        // The renderer draws the sprite's pivot at the object's position.
        var pivot = picture.Position + sprite.Origin * scale;
        obj.Transform.LocalPosition = camera.ScreenToWorld(pivot);
        var k = camera.PixelsPerUnit / sprite.PixelsPerUnit;
        obj.Transform.LocalScale = new Vector3(scale / k, 1);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
    }

    private static void AddUiSprite(Scene scene, Transform canvas, Sprite sprite, Rect picture)
    {
        // A nine-slice stretched one way is drawn sliced; scaled evenly it is drawn as the plain picture it is.
        var stretched = MathF.Abs(picture.Width / sprite.Rect.Width - picture.Height / sprite.Rect.Height) > 1e-3f;
        var image = GalleryUi.Picture(scene, sprite.Name, canvas, picture, sprite, sliced: sprite.Borders != null && stretched);
        if (sprite.Name == SpriteNames.Spinner)
            image.SceneObject.AddComponent<Spin>();
    }

    /// <summary>The depth gradient stretched over the whole view, behind everything.</summary>
    private static void AddWater(Scene scene, SpriteAtlas atlas)
    {
        var strip = atlas[SpriteNames.WaterDepth];
        var water = scene.CreateObject("Water");
        // Pivot at the strip's top middle: the top of the view, centred.
        water.Transform.LocalPosition = new Vector3(0, Camera.DefaultOrthographicSize, 0);
        var ppu = ReferenceScreen.Height / (2 * Camera.DefaultOrthographicSize);
        var k = ppu / strip.PixelsPerUnit;
        water.Transform.LocalScale = new Vector3(ReferenceScreen.Width / strip.Rect.Width / k, ReferenceScreen.Height / strip.Rect.Height / k, 1);
        var r = water.AddComponent<SpriteRenderer>();
        r.Sprite = strip;
        r.SortingOrder = -100;
    }
}
