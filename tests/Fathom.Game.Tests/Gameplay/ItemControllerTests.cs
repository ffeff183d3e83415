using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

[Collection("Scene")]
public class ItemControllerTests
{
    private static readonly ItemType[] AllTypes = Enum.GetValues<ItemType>();

    /// <summary>
    /// Rows give the first line, the spacing, the reach and the expected heights. From -5 in steps
    /// of 3 with a reach of 20 the lines end at -17, because the next one, -20, is at the reach and
    /// no longer above it.
    /// </summary>
    [Theory]
    [InlineData(-5, 3, 20, new[] { -5, -8, -11, -14, -17 })]
    [InlineData(-3, 2, 10, new[] { -3, -5, -7, -9 })]
    [InlineData(0, 5, 10, new[] { 0, -5 })]
    [InlineData(-10, 1, 10, new int[0])]  // the first line is at the reach depth: nothing
    [InlineData(-12, 1, 10, new int[0])]
    public void Items_are_laid_out_one_per_band_from_the_first_line_down_to_above_the_reach(int first, int increment, int reach, int[] expected)
    {
        using var f = new GameplayFixture(reachLevel: reach);
        var items = f.Items(GameplayFixture.Chances((ItemType.Tier1, 100)), GameplayFixture.StillItems(ItemType.Tier1), new ItemSpawnConfig(first, increment));
        f.Scene.Activate();
        EventService.Level.OnStart.Raise(items);
        Assert.Equal(expected, items.ExistingItemViews.Select(v => (int)v.Transform.Position.Y));
        Assert.All(items.ExistingItemViews, v => Assert.Equal("Item", v.SceneObject.Tag));
        // Counting by tag as well shows that the scene holds no item the controller does not list.
        Assert.Equal(expected.Length, f.Scene.FindAllWithTag("Item").Count());
    }

    [Fact]
    public void The_no_obstacle_reward_turns_every_obstacle_into_the_lowest_fish()
    {
        using var f = new GameplayFixture(reachLevel: 400, seed: 3);
        var resources = f.Resources();
        var items = f.Items(GameplayFixture.Chances((ItemType.Tier0, 30), (ItemType.Tier1, 30), (ItemType.Tier2, 40)),
            GameplayFixture.StillItems(AllTypes), new ItemSpawnConfig(0, 1));
        f.Scene.Activate();
        // Set before the level starts, because the types are drawn while the items are laid out.
        resources.NoEnemies.Value = true;
        EventService.Level.OnStart.Raise(items);

        var types = items.ExistingItemViews.Select(v => v.ItemType).ToList();
        Assert.Equal(400, types.Count);
        Assert.DoesNotContain(ItemType.Tier0, types);
        // Tier0's 30 is added to Tier1's own 30, so about 0.60 of the 400 items, some 240, should
        // be Tier1. The margin of 0.07 allows for chance.
        Assert.InRange(types.Count(t => t == ItemType.Tier1) / 400f, 0.53f, 0.67f);
    }

    [Fact]
    public void Chances_that_do_not_sum_to_a_hundred_are_reported_at_every_item_and_used_as_they_are()
    {
        using var f = new GameplayFixture(reachLevel: 1000, seed: 5);
        var items = f.Items(GameplayFixture.Chances((ItemType.Tier1, 30), (ItemType.Tier2, 60)),
            GameplayFixture.StillItems(AllTypes), new ItemSpawnConfig(0, 1));
        f.Scene.Activate();
        EventService.Level.OnStart.Raise(items);

        // The check runs at each draw, so 1000 items write 1000 lines.
        Assert.Equal(1000, f.Log.Lines.Count(l => l.Contains("Total Chance in the ItemTypeProperties sums to : 90")));
        var tier1 = items.ExistingItemViews.Count(v => v.ItemType == ItemType.Tier1) / 1000f;
        // The weights count against their real total: 30 of 90 is 0.333.
        Assert.InRange(tier1, 0.29f, 0.38f); // a third
    }

    [Fact]
    public void The_draw_goes_to_the_earlier_entry_on_a_boundary_and_an_empty_list_answers_the_obstacle()
    {
        using var f = new GameplayFixture();
        f.Scene.Activate();
        // The head entry has no weight, so only a draw of exactly 0 could reach it.
        var config = GameplayFixture.Chances((ItemType.Tier3, 0), (ItemType.Tier4, 100));
        var draws = Enumerable.Range(0, 500).Select(_ => config.GetRandomItemTypeByChance()).ToList();
        Assert.All(draws, t => Assert.Equal(ItemType.Tier4, t));

        // With no entries there is nothing to draw from, so the answer is Tier0 and the failure is
        // logged instead of thrown.
        Assert.Equal(ItemType.Tier0, new ItemTypeConfig(Array.Empty<ItemTypeAppearanceProperties>()).GetRandomItemTypeByChance());
        Assert.Contains(f.Log.Lines, l => l.Contains("Random ItemType selection failed, returning default ItemType."));
    }

    [Fact]
    public void Sprites_are_drawn_from_the_type_list_and_a_missing_list_is_an_error_with_no_sprite()
    {
        using var f = new GameplayFixture(reachLevel: 30);
        var texture = new TextureRegistry().Add("atlas", new PixelImage(64, 64));
        // Both sprites share one region and differ only by name, which is all the test looks at.
        var sprites = new[] { "a", "b" }.Select(n => new Sprite(n, texture, new AtlasRegion(0, 0, 8, 8), new Vector2(0.5f), 100)).ToList();
        // Only Tier1 has a list, so the Tier2 items take the path of the missing list.
        var collection = new ItemCollection { itemCollection = { new TypeCollection { ItemType = ItemType.Tier1, Sprites = sprites } } };
        var items = f.Items(GameplayFixture.Chances((ItemType.Tier1, 50), (ItemType.Tier2, 50)), GameplayFixture.StillItems(AllTypes),
            new ItemSpawnConfig(0, 1), collection);
        f.Scene.Activate();
        EventService.Level.OnStart.Raise(items);

        var tier1 = items.ExistingItemViews.Where(v => v.ItemType == ItemType.Tier1).ToList();
        // Distinct and Order reduce the items to the set of names used, so both sprites must have
        // been drawn at least once, in whatever order.
        Assert.Equal(new[] { "a", "b" }, tier1.Select(v => v.Renderer!.Sprite!.Name).Distinct().Order());
        var tier2 = items.ExistingItemViews.Where(v => v.ItemType == ItemType.Tier2).ToList();
        Assert.NotEmpty(tier2);
        Assert.All(tier2, v => Assert.Null(v.Renderer!.Sprite));
        // The error is written per item, not once per type.
        Assert.Equal(tier2.Count, f.Log.Lines.Count(l => l.Contains("No Sprite of type Tier2 exists in the Item Collection or the type list is empty!")));
    }

    [Fact]
    public void Material_and_effect_of_the_type_are_given_to_each_copy()
    {
        using var f = new GameplayFixture(reachLevel: 3);
        var config = GameplayFixture.Chances((ItemType.Tier5, 100));
        var material = new Material("glow");
        var effect = new SceneObject("Sparkles");
        effect.AddComponent<ParticleEmitter>();
        // Index 0 is the config's only entry. Material and effect must be set before the level
        // starts, as they are handed over while each item is created.
        config.AppearanceProperties[0].ShaderMaterial = material;
        config.AppearanceProperties[0].ParticleSystem = effect;
        var items = f.Items(config, GameplayFixture.StillItems(AllTypes), new ItemSpawnConfig(0, 1));
        f.Scene.Activate();
        EventService.Level.OnStart.Raise(items);

        Assert.Equal(3, items.ExistingItemViews.Count);
        foreach (var item in items.ExistingItemViews)
        {
            Assert.Same(material, item.Renderer!.SharedMaterial);
            // An object has one parent at a time, so three items with a "Sparkles" child each show
            // that the effect is copied, while the material above is one shared instance.
            var child = Assert.Single(item.Transform.Children);
            Assert.Equal("Sparkles", child.SceneObject.Name);
            Assert.Equal(item.Transform.Position, child.Position);
        }
    }

    [Theory]
    [InlineData("en-US", 12345, "+12,345")]
    [InlineData("de-DE", 12345, "+12.345")]
    [InlineData("en-US", 45, "+45")]
    public void A_catch_value_shows_as_floating_text_in_the_locale_form(string culture, int value, string expected)
    {
        using var f = new GameplayFixture();
        var previous = CultureInfo.CurrentCulture;
        // The culture belongs to the thread and would leak into later tests, hence the finally
        // block.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var config = GameplayFixture.Chances((ItemType.Tier1, 50), (ItemType.Tier2, 50));
            var template = new SceneObject("Value text");
            template.AddComponent<TextMesh>();
            // Only the Tier1 entry gets a text template. The template is outside the scene, so the
            // TextMesh found below is the copy made for the catch.
            config.AppearanceProperties[0].ValueTextMesh = template;
            var items = f.Items(config, GameplayFixture.StillItems(AllTypes), new ItemSpawnConfig(0, 1));
            f.Scene.Activate();

            // Activation is enough for the controller to listen; no level has to start. The text
            // exists when Raise returns, so no frame is stepped.
            EventService.Resource.OnCollectedItemValueProccessed.Raise(items, ItemType.Tier1, value, new Vector2(1.5f, -7f));
            var shown = Assert.Single(f.Scene.FindComponents<TextMesh>());
            Assert.Equal(expected, shown.Content);
            Assert.Equal(new Vector3(1.5f, -7f, 0f), shown.Transform.Position);

            EventService.Resource.OnCollectedItemValueProccessed.Raise(items, ItemType.Tier2, value, Vector2.Zero);
            // Tier2 has no template, so it adds a log line and no second text.
            Assert.Single(f.Scene.FindComponents<TextMesh>());
            Assert.Contains(f.Log.Lines, l => l.Contains("ValueTextMesh not found for ItemType Tier2, defaulting to NULL"));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Lookups_that_miss_write_their_lines_and_answer_none()
    {
        using var f = new GameplayFixture();
        // Activation starts the fixture's ServiceAllocator, the only object in this scene, before
        // the lookups write to their log channels.
        f.Scene.Activate();
        var types = GameplayFixture.Chances((ItemType.Tier1, 100));
        var movement = GameplayFixture.StillItems(ItemType.Tier1);
        Assert.Null(types.GetPrefabForType(ItemType.Tier4));
        Assert.Null(types.GetAppearancePropertiesForType(ItemType.Tier4));
        // A chance is a plain number, so a miss answers 0 where the other lookups answer null.
        Assert.Equal(0f, types.GetChanceForType(ItemType.Tier4));
        Assert.Null(types.GetShaderMaterialForType(ItemType.Tier4));
        Assert.Null(types.GetParticlesForType(ItemType.Tier4));
        Assert.Null(movement.GetPatrolPropForType(ItemType.Tier4));
        Assert.Null(movement.GetBobbingPropForType(ItemType.Tier4));
        Assert.Null(movement.GetJigglePropForType(ItemType.Tier4));
        Assert.Equal(100f, types.GetChanceForType(ItemType.Tier1));

        // The level is part of the check: a missing appearance, material or effect is an ordinary
        // line, a missing chance or movement entry a warning.
        var expected = new (Fathom.Engine.Logging.LogLevel level, string text)[]
        {
            (Fathom.Engine.Logging.LogLevel.Normal, "ItemTypeAppearanceProperties not found for ItemType Tier4, defaulting to NULL"),
            (Fathom.Engine.Logging.LogLevel.Warning, "Chance not found for ItemType Tier4, defaulting to 0%"),
            (Fathom.Engine.Logging.LogLevel.Normal, "ShaderMaterial not found for ItemType Tier4, defaulting to NULL"),
            (Fathom.Engine.Logging.LogLevel.Normal, "ParticleSystem not found for ItemType Tier4, defaulting to NULL"),
            (Fathom.Engine.Logging.LogLevel.Warning, "ItemPatrolProperties not found for ItemType Tier4, defaulting to NULL"),
            (Fathom.Engine.Logging.LogLevel.Warning, "GetBobbingPropForType not found for ItemType Tier4, defaulting to NULL"),
            (Fathom.Engine.Logging.LogLevel.Warning, "ItemJiggleProperties not found for ItemType Tier4, defaulting to NULL"),
        };
        foreach (var (level, text) in expected)
            Assert.Contains(f.Log.Entries, e => e.Level == level && e.Text.Contains(text));
        Assert.Contains(f.Log.Entries, e => e.Level == Fathom.Engine.Logging.LogLevel.Warning && e.Text.Contains("Tier4") && e.Text.Contains("Prefab"));
    }

    [Fact]
    public void A_type_without_a_template_leaves_its_band_empty_and_an_item_without_movement_stands_still()
    {
        using var f = new GameplayFixture(reachLevel: 40, seed: 2);
        // Tier2 can be drawn but has no Prefab, so its bands yield no item and are not drawn
        // again.
        var config = new ItemTypeConfig(new[]
        {
            new ItemTypeAppearanceProperties { Type = ItemType.Tier1, Chance = 50, Prefab = GameplayFixture.ItemTemplate(ItemType.Tier1) },
            new ItemTypeAppearanceProperties { Type = ItemType.Tier2, Chance = 50 },
        });
        var items = f.Items(config, new ItemMovementConfig(), new ItemSpawnConfig(0, 1));
        f.Scene.Activate();
        EventService.Level.OnStart.Raise(items);
        // Half of the 40 bands should hold an item, about 20; the range allows for chance.
        Assert.InRange(items.ExistingItemViews.Count, 10, 30);
        Assert.All(items.ExistingItemViews, v => Assert.Equal(ItemType.Tier1, v.ItemType));

        // ToList stores the positions now. A lazy query would read the moved transforms after the
        // frames and compare them with themselves.
        var before = items.ExistingItemViews.Select(v => v.Transform.Position).ToList();
        f.Host.StepFrames(30);
        Assert.Equal(before, items.ExistingItemViews.Select(v => v.Transform.Position));
        Assert.All(items.ExistingItemViews, v => Assert.Equal(1f, v.Transform.LocalScale.X));
    }
}
