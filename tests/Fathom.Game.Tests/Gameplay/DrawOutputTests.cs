/*
 * Plays runs in a headless scene and checks the draw commands that FrameBuilder hands to a
 * RecordingRenderer, so no window is needed. ArtRun prepares a RunScene with real sprites, even
 * item chances and the colours and bubbles from Background, for the first two tests. The last test
 * instead builds the scene through GameplaySceneBuilder from the tuning files on disk. The pattern
 * is the same throughout: bring the scene to a known state by stepping the host, draw one frame,
 * then look at which commands came out, in which order and with which colours.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Art;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>What a run puts on screen, as a renderer would be told it.</summary>
[Collection("Scene")]
public class DrawOutputTests
{
    /// <summary>
    /// The colour stops at 0, 40 and 160 span the depths the water test samples, and MaxAlive is
    /// the upper bound it expects for living bubbles.
    /// </summary>
    private static BackgroundSpawnConfig Background() => new()
    {
        WaterColors =
        {
            new WaterColorStop { Depth = 0, Color = Color.FromHex("#4FC3F7") },
            new WaterColorStop { Depth = 40, Color = Color.FromHex("#0277BD") },
            new WaterColorStop { Depth = 160, Color = Color.FromHex("#021C33") },
        },
        Bubbles = new BubbleProperties { PerSecond = 6, MaxAlive = 30 },
        Sparkles = new SparkleProperties { StartDepth = 60 },
    };

    /// <summary>
    /// The caller owns the run and starts it. Each type gets a chance of 100/6, so six types sum to
    /// about 100, the total the item draw expects.
    /// </summary>
    private static RunScene ArtRun(int reach, int seed = 2)
    {
        var prefabs = GameplayPrefabs.From(GameplayArt.Sprites);
        var types = new ItemTypeConfig(Enum.GetValues<ItemType>().Select(t => new ItemTypeAppearanceProperties { Type = t, Chance = 100f / 6 }));
        prefabs.FillTemplates(types);
        var run = new RunScene(reachLevel: reach, spaceLevel: 20, seed: seed, types: types, spawn: new ItemSpawnConfig(-3, 1),
            prefabs: prefabs, background: Background());
        // Every type gets a list holding its one sprite name, which ResolveSprites then looks up
        // in the atlas. The collection has to be in place before the run starts, because items
        // receive their sprites when the level is laid out.
        var collection = new ItemCollection();
        foreach (var t in Enum.GetValues<ItemType>())
            collection.itemCollection.Add(new TypeCollection { ItemType = t, SpriteNames = { GameplayPrefabs.SpriteNameOf(t) } });
        collection.ResolveSprites(name => GameplayArt.Sprites.TryGet(name, out var s) ? s : null);
        run.Items._itemCollection = collection;
        GameplayFixture.TutorialSeen();
        return run;
    }

    [Fact]
    public void A_run_in_progress_draws_its_water_behind_the_fish_the_obstacle_the_hook_line_bobber_and_a_value()
    {
        using var run = ArtRun(reach: 14);
        run.PressStart();
        run.StepUntilTravelling();
        run.Host.StepFrames(30);
        // A fish more than one unit above the hook is still ahead of it, since the hook travels
        // upwards. Tier0 is left out because it is the obstacle.
        var fish = run.ItemsOf(i => i.ItemType != ItemType.Tier0 && i.Transform.Position.Y > run.Hook.Transform.Position.Y + 1).First();
        // Placed just above the hook at the same X, the fish is caught however the layout and its
        // patrol had put it. Gaining a parent is the sign of the catch.
        run.Place(fish, run.Hook.Transform.Position.X, run.Hook.Transform.Position.Y + 0.3f);
        run.Host.StepUntil(() => fish.Transform.Parent != null, 30, what: "the catch");
        run.Host.StepFrames(12);

        var renderer = new RecordingRenderer();
        new FrameBuilder().Draw(run.Scene, renderer);
        var world = renderer.InPass(RenderPass.World).ToList();
        var sprites = world.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Sprite).ToHashSet();
        Assert.Contains(SpriteNames.Hook, sprites);
        Assert.Contains(SpriteNames.Bobber, sprites);
        Assert.Contains(SpriteNames.Pixel, sprites);   // the water bands
        Assert.Contains(SpriteNames.LightRay, sprites);
        Assert.Contains(GameplayPrefabs.SpriteNameOf(fish.ItemType), sprites);
        Assert.True(SpriteNames.Fish.Count(sprites.Contains) >= 2, "fish of several tiers are in view");
        Assert.Single(world, c => c.Kind == DrawKind.Line && c.Owner == "Line");
        // The value shown is ten times the type's number, so a type numbered 3 must show "+30".
        Assert.Contains("+" + 10 * (int)fish.ItemType, renderer.TextOf("Value text"));
        // Other fish may be caught on the way, so the expected space is worked out from the
        // journal: 20 at the start, less one per catch, which makes "18" after two.
        var catches = run.Journal.Events.Count(e => e.StartsWith("Item.OnItemCollected"));
        Assert.Equal((20 - catches).ToString(), renderer.TextOf("Space left"));

        // Everything of the background comes before the first item, the line before the hook.
        var firstItem = world.FindIndex(c => c.Sprite != null && (SpriteNames.Fish.Contains(c.Sprite) || c.Sprite == SpriteNames.Obstacle));
        // Owners are matched by name, a space and whatever follows, so "Bubble 4" counts and a
        // plain "Bubble" does not.
        var backgroundParts = new[] { "Sky", "Water", "Foam", "Light ray", "Far fish", "Weed", "Bubble", "Mote" };
        var lastBackground = world.FindLastIndex(c => backgroundParts.Any(p => c.Owner.StartsWith(p + " ", StringComparison.Ordinal)));
        // FindLastIndex answers -1 when nothing matches, and that would pass the order check
        // below. A missing item cannot slip through there, because no index is lower than a
        // firstItem of -1.
        Assert.True(lastBackground > 0);
        Assert.True(lastBackground < firstItem, $"background up to {lastBackground}, first item at {firstItem}");
        Assert.True(world.FindIndex(c => c.Kind == DrawKind.Line) < world.FindIndex(c => c.Sprite == SpriteNames.Hook));
    }

    [Fact]
    public void The_water_darkens_with_depth_the_rays_fade_below_the_shallows_and_bubbles_rise_to_the_surface()
    {
        using var run = ArtRun(reach: 5);
        run.Scene.Activate();
        var background = run.Background!;
        var shades = new List<float>();
        var rays = new List<float>();
        // Depths 0, 10 and 30 fall between the first two colour stops, 80 and 150 between the last
        // two, so both stretches of the gradient are sampled.
        foreach (var depth in new[] { 0f, 10f, 30f, 80f, 150f })
        {
            run.Camera.Position = new Vector3(0, -depth, -10);
            run.Host.Step();
            var c = run.CameraComponent.BackgroundColor;
            // The sum of the three channels stands for brightness. Each sample is later paired
            // with the next one, and every step down must be strictly darker.
            shades.Add(c.R + c.G + c.B);
            var renderer = new RecordingRenderer();
            new FrameBuilder().Draw(run.Scene, renderer);
            // The alphas of all ray commands are added up, so a depth where no ray is drawn gives
            // 0, just like one where they are fully faded. Index 3 below is the depth of 80.
            rays.Add(renderer.Commands.Where(x => x.Sprite == SpriteNames.LightRay).Sum(x => x.Color.A));
        }
        Assert.True(shades.Zip(shades.Skip(1)).All(p => p.Second < p.First), string.Join(", ", shades));
        Assert.True(rays[0] > 0.5f);
        Assert.Equal(0f, rays[3]);

        // Bubbles come up from below and burst at the surface.
        run.Camera.Position = new Vector3(0, -2, -10);
        run.Host.StepFrames(240);
        Assert.InRange(background.BubblesAlive, 3, 30);
        var bubbles = run.Scene.FindComponents<SpriteRenderer>().Where(r => r.Sprite?.Name == SpriteNames.Bubble && r.SceneObject.ActiveSelf).ToList();
        // Heights are stored before stepping on, because the transforms are live and would
        // otherwise be compared with themselves.
        var heights = bubbles.ToDictionary(b => b, b => b.Transform.Position.Y);
        run.Host.StepFrames(10);
        // Only bubbles that began below -1 must have risen, as those nearer the surface may burst
        // within the ten frames. ActiveSelf is read again for the same reason.
        Assert.All(bubbles.Where(b => b.SceneObject.ActiveSelf && heights[b] < -1f), b => Assert.True(b.Transform.Position.Y > heights[b]));
        Assert.All(bubbles.Where(b => b.SceneObject.ActiveSelf), b => Assert.True(b.Transform.Position.Y <= 0.01f));
        Assert.All(run.Scene.FindComponents<SpriteRenderer>().Where(r => r.SceneObject.Transform.Parent?.SceneObject.Name == "Background"),
            r => Assert.True(r.SortingOrder < 0));
    }

    [Fact]
    public void The_built_gameplay_with_the_shipped_tuning_runs_and_shows_the_run()
    {
        using var f = new GameplayFixture(reachLevel: 16, spaceLevel: 3, seed: 11);
        // The save must follow the fixture's constructor, which points the data path at a scratch
        // directory.
        GameplayFixture.TutorialSeen();
        var configs = GameplayConfigs.Load(TuningAssetTests.ConfigDirectory());
        var camera = f.Scene.CreateObject("Main Camera").AddComponent<Camera>();
        var built = GameplaySceneBuilder.Build(f.Scene, configs, GameplayPrefabs.From(GameplayArt.Sprites), camera);
        f.Scene.Activate();
        var parked = 0;
        EventService.Player.OnParked.Subscribe(_ => parked++);

        // Dismissing this offer is what sets the level going here; the items are laid out as soon
        // as the event returns, before any frame is stepped.
        EventService.Ad.OnNoEnemiesDismissed.Raise(built.Level);
        // The next line, -18, would lie beyond the reach of 16.
        Assert.Equal(3, built.Items.ExistingItemViews.Count); // -3, -8, -13
        Assert.All(built.Items.ExistingItemViews, v => Assert.Equal(GameplayPrefabs.SpriteNameOf(v.ItemType), v.Renderer!.Sprite!.Name));
        f.Host.StepUntil(() => built.Rig.PlayerView.IsTravelling, 120, what: "travel");
        f.Host.StepFrames(20);
        Assert.Equal(built.Rig.PlayerView.Transform.Position.Y + 2.5f, camera.Transform.Position.Y, 4);

        var renderer = new RecordingRenderer();
        new FrameBuilder().Draw(f.Scene, renderer);
        Assert.True(renderer.HasSprite(SpriteNames.Hook) && renderer.HasSprite(SpriteNames.Bobber));
        Assert.Contains(renderer.Commands, c => c.Kind == DrawKind.Line);
        Assert.Equal(configs.Background.ColorAtDepth(-camera.Transform.Position.Y), renderer.Frame.Background);

        // A hit or the top line ends the run, and it parks once.
        EventService.Player.OnHit.Subscribe(_ => EventService.Ad.OnReviveDismissed.Raise(built.Level));
        f.Host.StepUntil(() => parked > 0, 900, what: "the parked hook");
        // Stepping on after the first parking gives a second OnParked the chance to show up in the
        // count.
        f.Host.StepFrames(30);
        Assert.Equal(1, parked);
        Assert.Empty(f.Scene.FindAllWithTag("Item"));
    }
}
