/*
 * Checks how sprites, lines, world text and particles become draw commands in a reference screen
 * of 1080 by 1920 pixels. Each test builds its own DrawingFixture, fills its scene, draws a frame
 * and reads the recorded commands, except the last, which asks the camera directly. At the default
 * camera size one world unit is 192 pixels and the camera's centre lands on (540, 960). World y
 * grows upwards and screen y downwards, so the expected y values change sign.
 */
using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.Tests.Drawing;

/// <summary>
/// Tests in one xUnit collection run one after another, which these need because Time and
/// GameRandom are static and shared with other test classes.
/// </summary>
[Collection("Scene")]
public class WorldPassTests
{
    // The default camera sees x in ±2.8125 and y in ±5 around its centre; the square sprite reaches 0.5 units from its pivot
    // (0.707 to a corner), so the bounding circle decides at the edges.
    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(3.4f, 0f, 1f, true)]      // pivot off screen, bounding circle still overlaps
    [InlineData(3.6f, 0f, 1f, false)]
    [InlineData(0f, -5.6f, 1f, true)]
    [InlineData(0f, -5.8f, 1f, false)]
    [InlineData(0f, 40f, 1f, false)]
    [InlineData(6f, 0f, 8f, true)]        // a big scale reaches back into view
    [InlineData(6f, 0f, -8f, true)]       // so does a mirrored one
    public void Culling_drops_exactly_the_sprites_the_camera_cannot_see(float x, float y, float scale, bool drawn)
    {
        var f = new DrawingFixture();
        f.AddSprite("Fish", new Vector3(x, y, 0)).Transform.LocalScale = new Vector3(scale, scale, 1);
        // The near edge of the circle decides. At x 3.4 it lies at 3.4 - 0.707 = 2.693, inside
        // 2.8125; at 3.6 it lies at 2.893, outside. Scale 8 gives a radius of 5.657, so a sprite
        // at x 6 reaches back to 0.343.
        Assert.Equal(drawn, f.Draw().OfOwner("Fish").Any());
        // With culling off the sprite is drawn in every case, so its absence above can only come
        // from culling.
        Assert.Single(f.Draw(culling: false).OfOwner("Fish"));
    }

    [Fact]
    public void Culling_follows_the_camera_and_counts_what_it_skipped()
    {
        var f = new DrawingFixture();
        for (var i = 0; i < 100; i++) f.AddSprite($"Item{i}", new Vector3(0, -i, 0));
        // Centred on Item50, the view spans y -45 to -55. Item44 is 6 units away and reaches only
        // to 5.293, so it stays out.
        f.CameraObject.Transform.LocalPosition = new Vector3(0, -50, -10);
        f.Scene.Activate();
        var builder = new FrameBuilder();
        builder.Draw(f.Scene, f.Recorder);
        // Cutting the four letters of "Item" leaves the index, which is also the item's distance
        // below y = 0.
        var drawn = f.Recorder.Commands.Select(c => int.Parse(c.Owner[4..])).ToList();
        // y from -44.3 to -55.7 (view ±5 plus the bounding radius 0.707).
        Assert.Equal(Enumerable.Range(45, 11), drawn.Order());
        // The 11 drawn and the 89 skipped add up to the 100 sprites in the scene.
        Assert.Equal(new FrameStats(100, 11, 89, 0), builder.LastFrame);
    }

    [Fact]
    public void The_world_draws_by_sorting_order_then_scene_order_and_skips_what_is_off()
    {
        var f = new DrawingFixture();
        f.AddSprite("Front", Vector3.Zero, order: 10);
        f.AddSprite("BackA", Vector3.Zero, order: -5);
        f.AddSprite("Middle1", Vector3.Zero, order: 0);
        f.AddSprite("Hidden", Vector3.Zero, order: 0).Enabled = false;
        f.AddSprite("Middle2", Vector3.Zero, order: 0);
        f.AddSprite("BackB", Vector3.Zero, order: -5);
        f.AddSprite("Inactive", Vector3.Zero).SceneObject.SetActive(false);
        f.AddSprite("NoSprite", Vector3.Zero).Sprite = null;
        // Equal orders keep the order of creation, so BackA precedes BackB. The three left out are
        // a disabled renderer, an inactive object and a renderer with no sprite.
        Assert.Equal(["BackA", "BackB", "Middle1", "Middle2", "Front"], f.Draw().Commands.Select(c => c.Owner));

        // Changing the order or re-enabling takes effect on the next frame.
        f.Scene.Find("Front")!.GetComponent<SpriteRenderer>()!.SortingOrder = -10;
        f.Scene.Find("Hidden")!.GetComponent<SpriteRenderer>()!.Enabled = true;
        // Hidden returns between Middle1 and Middle2, its place by creation, and not at the end of
        // its order.
        Assert.Equal(["Front", "BackA", "BackB", "Middle1", "Hidden", "Middle2"], f.Draw().Commands.Select(c => c.Owner));
    }

    [Fact]
    public void A_sprite_lands_at_its_pivot_in_reference_pixels_with_world_rotation_scale_and_tint()
    {
        var f = new DrawingFixture();
        f.CameraObject.Transform.LocalPosition = new Vector3(1, -2, -10);
        var parent = f.Scene.CreateObject("Rig");
        parent.Transform.LocalPosition = new Vector3(1, -1, 0);
        parent.Transform.LocalScale = new Vector3(-2, 1, 1);
        var fish = f.AddSprite("Fish", Vector3.Zero, f.Tall);
        fish.Transform.SetParent(parent.Transform, keepWorld: false);
        // The parent's scale acts on this offset, so the fish ends up at x = 1 + 0.5 * -2 = 0 and
        // y = -1 + 0 = -1.
        fish.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        fish.Transform.LocalRotation = 90;
        fish.Color = new Color(1, 0.5f, 0.5f, 1);
        fish.Material.Color = new Color(0.5f, 1, 1, 0.5f);

        var d = Assert.Single(f.Draw().Sprites);
        // World (0, -1): one unit left of and one above the camera's centre (1, -2).
        Assert.Equal(540f - 192f, d.Position.X, 3);
        Assert.Equal(960f - 192f, d.Position.Y, 3);
        Assert.Equal(new Vector2(48, 48), d.Origin);
        // Sprite 96 px/unit on a 192 px/unit screen doubles; the parent mirrors x and doubles it.
        Assert.Equal(-4f, d.Scale.X, 3);
        // Scales multiply axis by axis, and the 90 degree turn does not swap them: x is 2 * -2 =
        // -4 and y is 2 * 1 = 2.
        Assert.Equal(2f, d.Scale.Y, 3);
        Assert.Equal(-MathF.PI / 2, d.Rotation, 4);
        // Renderer colour and material colour multiply per channel: 1 * 0.5, 0.5 * 1, 0.5 * 1 and
        // 1 * 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), d.Color);
        Assert.Equal("tall", d.SpriteName);
    }

    [Fact]
    public void A_copied_renderer_tints_its_own_material()
    {
        var f = new DrawingFixture();
        var template = new SceneObject("Fish");
        var r = template.AddComponent<SpriteRenderer>();
        r.Sprite = f.Square;
        r.SharedMaterial = new Material("Fish") { Color = new Color(1, 1, 1, 1) };
        f.Scene.Activate();
        var a = f.Scene.Instantiate(template, new Vector3(-1, 0, 0)).GetComponent<SpriteRenderer>()!;
        var b = f.Scene.Instantiate(template, new Vector3(1, 0, 0)).GetComponent<SpriteRenderer>()!;
        // Only the first copy is tinted. The second copy and the template's shared material must
        // stay white, which shows that Material gives each renderer its own instance.
        a.Material.SetColor(Material.ColorProperty, Color.Red);
        // Repeated reads must return the same instance, or a colour set through one read would be
        // lost by the next.
        Assert.Same(a.Material, a.Material);
        Assert.NotSame(a.Material, b.Material);
        var colors = f.Draw().Sprites.Select(s => s.Color).ToList();
        Assert.Equal([Color.Red, Color.White], colors);
        Assert.Equal(Color.White, r.SharedMaterial.Color);
        Assert.Throws<ArgumentException>(() => a.Material.SetColor("_Glow", Color.Red));
    }

    [Fact]
    public void Lines_and_world_text_are_placed_through_the_camera()
    {
        var f = new DrawingFixture();
        var line = f.Scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(-0.01f, 1.8f, 0));
        line.SetPosition(1, new Vector3(1, -2, 0));
        line.Width = 0.05f;
        var label = f.Scene.CreateObject("Space").AddComponent<TextMesh>();
        label.Transform.LocalPosition = new Vector3(0, 1, 0);
        label.FontSize = 0.25f;       // 48 px
        label.Content = "<sprite=1>12";
        label.SortingOrder = 5;
        // A line has two points here, so 0 and 1 are the valid indices and 2 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));

        var rec = f.Draw();
        var l = Assert.Single(rec.Lines);
        Assert.Equal(540 - 1.92f, l.From.X, 3);
        Assert.Equal(960 - 1.8f * 192, l.From.Y, 3);
        Assert.Equal(new Vector2(540 + 192, 960 + 384), l.To);
        // Widths scale like positions: 0.05 units * 192 = 9.6 pixels.
        Assert.Equal(9.6f, l.Width, 3);
        // Icon 48 px wide plus a 3.84 px gap, then "12" at 24 px a character: 99.84 px wide, centred on (540, 768).
        Assert.Equal([DrawKind.Line, DrawKind.Sprite, DrawKind.Text], rec.Commands.Select(c => c.Kind));
        var icon = Assert.Single(rec.Sprites);
        Assert.Equal("coin", icon.SpriteName);
        // The icon starts at the left edge of the centred label: 540 - 49.92 = 490.08. The text
        // follows after icon and gap, 48 + 3.84 = 51.84 pixels further right.
        Assert.Equal(540 - 99.84f / 2, icon.Position.X, 2);
        var text = Assert.Single(rec.Texts);
        Assert.Equal("12", text.Text);
        Assert.Equal(48, text.Size);
        Assert.Equal(540 - 99.84f / 2 + 51.84f, text.Position.X, 2);
        Assert.Equal(768 - 28.8f, text.Position.Y, 2);
    }

    [Fact]
    public void Particles_are_seeded_fade_and_die_on_scaled_time()
    {
        // Plays the whole effect from a fixed seed and returns the drawn x positions in whole
        // hundredths of a pixel, so that two runs can be compared exactly.
        int[] Run()
        {
            GameRandom.Initialize(7);
            var f = new DrawingFixture();
            var obj = f.Scene.CreateObject("Splash");
            var fx = obj.AddComponent<ParticleEmitter>();
            fx.Sprite = f.Square;
            fx.Lifetime = 1;
            fx.StartSpeed = new ParticleRange(1, 2);
            fx.Gravity = new Vector2(0, -9.8f);
            fx.BurstOnEnable = 12;
            fx.EmissionRate = 10;
            var host = new HeadlessHost(f.Scene, 0.1f);
            f.Scene.Activate();
            // The burst comes with activation, before any frame has been stepped.
            Assert.Equal(12, fx.ParticleCount);
            host.StepFrames(5);
            var alphas = f.Draw().Sprites.Select(s => s.Color.A).ToList();
            // Five frames of 0.1 s at 10 particles a second add 5 to the burst of 12. With a
            // lifetime of 1 s, none has died yet.
            Assert.Equal(12 + 5, alphas.Count);
            Assert.All(alphas, a => Assert.InRange(a, 0.05f, 1f));
            var positions = f.Recorder.Sprites.Select(s => (int)(s.Position.X * 100)).ToArray();
            Time.Pause("test");
            // Twenty frames would be 2 s, long enough to kill every particle and emit new ones, so
            // an unchanged count shows that both ageing and emission stop while paused.
            host.StepFrames(20);
            Assert.Equal(17, fx.ParticleCount);
            Time.Resume("test");
            fx.Emitting = false;
            // Eleven frames are 1.1 s, longer than the lifetime, so even the youngest particle is
            // gone once emission is off.
            host.StepFrames(11);
            Assert.Equal(0, fx.ParticleCount);
            return positions;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_camera_maps_between_world_and_reference_pixels()
    {
        var f = new DrawingFixture();
        f.CameraObject.Transform.LocalPosition = new Vector3(0.5f, -20, -10);
        Assert.Equal(192, f.Camera.PixelsPerUnit);
        Assert.Equal(new Rect(0.5f - 2.8125f, -25, 5.625f, 10), f.Camera.ViewRect);
        // The top left corner of the view, half a width left of the centre and 5 units above it,
        // is the screen's origin.
        Assert.Equal(new Vector2(0, 0), f.Camera.WorldToScreen(new Vector3(0.5f - 2.8125f, -15, 0)));
        // Pixel (270, 1440) is 270 px left of the centre and 480 px below it: 270 / 192 = 1.40625
        // and 480 / 192 = 2.5 units.
        var world = f.Camera.ScreenToWorld(new Vector2(270, 1440));
        Assert.Equal(new Vector3(0.5f - 1.40625f, -22.5f, 0), world);
        Assert.Equal(new Vector2(270, 1440), f.Camera.WorldToScreen(world));
        f.Camera.OrthographicSize = 10;
        // Twice the orthographic size shows twice the height on the same screen, so a unit gets
        // half the pixels.
        Assert.Equal(96, f.Camera.PixelsPerUnit);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Camera.OrthographicSize = 0);
    }
}
