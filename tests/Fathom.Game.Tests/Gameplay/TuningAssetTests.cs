/*
 * Checks the tuning configs from three sides: the shipped JSON files, deliberately bad JSON, and
 * records created with no JSON at all. The shipped files are found by walking up from the test
 * binaries and must describe a playable run. Bad values go through the same loader and must be
 * refused with an exception that names the file and field. The last test pins the default values
 * that a config has when nothing is loaded.
 */
using Fathom.Engine.Assets;
using Fathom.Game.Art;
using Fathom.Game.Configs;

namespace Fathom.Game.Tests.Gameplay;

public class TuningAssetTests
{
    /// <summary>
    /// Climbs from the binaries' folder towards the root and returns the first assets/configs that
    /// contains PlayerMovementConfig.json. Testing for the file, not just the folder, passes over
    /// an empty or partial copy on the way. Reaching the root without a match throws, so callers
    /// never get null.
    /// </summary>
    internal static string ConfigDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "configs");
            if (File.Exists(Path.Combine(candidate, "PlayerMovementConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/configs not found above the test binaries");
    }

    [Fact]
    public void The_shipped_gameplay_assets_load_and_make_a_run_that_moves()
    {
        var c = GameplayConfigs.Load(ConfigDirectory());
        var path = c.PlayerMovement.PathProp;
        var travel = c.PlayerMovement.TravelProp;
        Assert.InRange(path.AutoPathDuration, 0.8f, 1.3f);             // a drop of about a second
        Assert.InRange(travel.AccelerationDuration, 0.1f, 0.99f);       // the rise builds up in under a second
        Assert.True(travel.VerticalSpeed > 0);
        // The shares must add up to exactly 100, so changing one chance means adjusting another.
        Assert.Equal(100f, c.ItemTypes.AppearanceProperties.Sum(e => e.Chance));
        // Without a positive chance for Tier0 no obstacle would appear in the shipped game.
        Assert.Contains(c.ItemTypes.AppearanceProperties, e => e.Type == ItemType.Tier0 && e.Chance > 0);
        // Loops over the enum itself, so a newly added item type fails here until every config has
        // an entry for it.
        foreach (var type in Enum.GetValues<ItemType>())
        {
            Assert.NotNull(c.ItemTypes.GetAppearancePropertiesForType(type));
            var patrol = c.ItemMovement.GetPatrolPropForType(type);
            Assert.NotNull(patrol);
            // The lower end of the speed range is tested, since that is the slowest an item can be
            // given.
            Assert.True(patrol!.Speed.min >= 0.4f, $"{type} swims visibly");
            Assert.NotNull(c.ItemMovement.GetBobbingPropForType(type));
            Assert.NotNull(c.ItemMovement.GetJigglePropForType(type));
            // Single demands exactly one collection entry per type; a missing or a duplicate one
            // fails. Each sprite name must also be known to the art code.
            var sprites = Assert.Single(c.ItemCollection.itemCollection, e => e.ItemType == type).SpriteNames;
            Assert.All(sprites, name => Assert.Contains(name, SpriteNames.All));
        }
        // The spawn step must be positive: the bad values below include a step of 0 and one of -3.
        Assert.True(c.ItemSpawn.IncrementSpawnY > 0);
        Assert.True(c.CameraMovement.MovementProperties.FollowOffsetY > 0);
        // Compares only the red channel, which must be lower at depth 150 than at the surface.
        Assert.True(c.Background.ColorAtDepth(150).R < c.Background.ColorAtDepth(0).R);
    }

    /// <summary>
    /// Each row holds a config name, its JSON and the field the error must name. Nested fields are
    /// joined by dots and list entries carry an index from zero: depths of 10 and then 5 blame
    /// WaterColors[1].Depth, the entry that breaks the rising order. Rows that test another part of
    /// PlayerMovementConfig still give a VerticalSpeed of 3, so that the intended field is the one
    /// reported. Unknown fields, such as Extra, are refused as well.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "ItemSpawnConfig", """{ "_firstSpawnY": -5, "_incrementSpawnY": 0 }""", "_incrementSpawnY" },
        { "ItemSpawnConfig", """{ "_firstSpawnY": -5, "_incrementSpawnY": -3 }""", "_incrementSpawnY" },
        { "ItemSpawnConfig", """{ "_firstSpawnY": 2000000000, "_incrementSpawnY": 1 }""", "_firstSpawnY" },
        { "PlayerMovementConfig", """{ "TravelProp": { "VerticalSpeed": 0 } }""", "TravelProp.VerticalSpeed" },
        { "PlayerMovementConfig", """{ "TravelProp": { "VerticalSpeed": 3, "AccelerationDuration": -1 } }""", "TravelProp.AccelerationDuration" },
        { "PlayerMovementConfig", """{ "TravelProp": { "VerticalSpeed": 3 }, "InputProp": { "RotationRange": { "min": 10, "max": -10 } } }""", "InputProp.RotationRange" },
        { "PlayerMovementConfig", """{ "TravelProp": { "VerticalSpeed": 3 }, "PathProp": { "AutoPathDuration": -0.5 } }""", "PathProp.AutoPathDuration" },
        { "PlayerMovementConfig", """{ "TravelProp": { "VerticalSpeed": 3 }, "PathProp": { "AutoPathEase": "Wobbly" } }""", "PathProp.AutoPathEase" },
        { "ItemTypeConfig", """{ "_appearanceProperties": [ { "Type": "Tier1", "Chance": -4 } ] }""", "_appearanceProperties[0].Chance" },
        { "ItemMovementConfig", """{ "_patrolProperties": [ { "Type": "Tier1", "Range": { "min": 2, "max": -2 } } ] }""", "_patrolProperties[0].Range" },
        { "ItemMovementConfig", """{ "_patrolProperties": [ { "Type": "Tier1", "Speed": { "min": -1, "max": 2 } } ] }""", "_patrolProperties[0].Speed" },
        { "ItemCollection", """{ "itemCollection": [ { "ItemType": "Tier1", "SpriteNames": [ " " ] } ] }""", "itemCollection[0].SpriteNames[0]" },
        { "CameraMovementConfig", """{ "MovementProperties": { "FollowOffsetY": 1, "Extra": 2 } }""", "MovementProperties.Extra" },
        { "BackgroundSpawnConfig", """{ "WaterColors": [ { "Depth": 0, "Color": "#000000" } ], "Weeds": { "Spacing": 0 } }""", "Weeds.Spacing" },
        { "BackgroundSpawnConfig", """{ "WaterColors": [ { "Depth": 10, "Color": "#000000" }, { "Depth": 5, "Color": "#FFFFFF" } ] }""", "WaterColors[1].Depth" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_would_hang_or_crash_is_refused_naming_the_file_and_field(string config, string json, string field)
    {
        var file = config + ".json";
        // Throws accepts only this exact exception type, so a raw JSON or argument error leaking
        // out of the loader fails the test.
        var error = Assert.Throws<TuningAssetException>(() => Parse(config, json, file));
        Assert.Equal(file, error.File);
        Assert.Equal(field, error.Field);
        // The message is checked apart from the File property, because it is the text a person
        // sees.
        Assert.Contains(file, error.Message);
    }

    /// <summary>
    /// The loader needs its type at compile time, so the name from the test data picks the call
    /// here. Any name without its own arm is parsed as BackgroundSpawnConfig, so a new config needs
    /// an arm before its rows mean anything.
    /// </summary>
    private static object Parse(string config, string json, string file) => config switch
    {
        "ItemSpawnConfig" => TuningAssetLoader.Parse<ItemSpawnConfig>(json, file),
        "PlayerMovementConfig" => TuningAssetLoader.Parse<PlayerMovementConfig>(json, file),
        "ItemTypeConfig" => TuningAssetLoader.Parse<ItemTypeConfig>(json, file),
        "ItemMovementConfig" => TuningAssetLoader.Parse<ItemMovementConfig>(json, file),
        "ItemCollection" => TuningAssetLoader.Parse<ItemCollection>(json, file),
        "CameraMovementConfig" => TuningAssetLoader.Parse<CameraMovementConfig>(json, file),
        _ => TuningAssetLoader.Parse<BackgroundSpawnConfig>(json, file),
    };

    /// <summary>
    /// These defaults apply wherever a config is created in code, so changing one in a record must
    /// be matched here.
    /// </summary>
    [Fact]
    public void A_new_record_holds_the_documented_single_entries()
    {
        var types = new ItemTypeConfig();
        var entry = Assert.Single(types.AppearanceProperties);
        // The default entry has a chance of 0 and no prefab, so it gives Tier0 no weight.
        Assert.Equal((ItemType.Tier0, 0f, null), (entry.Type, entry.Chance, entry.Prefab));
        var movement = new ItemMovementConfig();
        var patrol = movement.GetPatrolPropForType(ItemType.Tier0)!;
        // Compared as one tuple in the order range, then speed; the numbers must match exactly,
        // with no tolerance.
        Assert.Equal((-2.3f, 2.3f, 1f, 10f), (patrol.Range.min, patrol.Range.max, patrol.Speed.min, patrol.Speed.max));
        var bob = movement.GetBobbingPropForType(ItemType.Tier0)!;
        Assert.Equal((false, 0.2f, 1f), (bob.Bob, bob.Amplitude, bob.Frequancy));
        var jiggle = movement.GetJigglePropForType(ItemType.Tier0)!;
        Assert.Equal((false, false, -15f, 15f, 1f, 10f), (jiggle.Jiggle, jiggle.JiggleAfterCollected, jiggle.Angle.min, jiggle.Angle.max, jiggle.Speed.min, jiggle.Speed.max));
        var input = new PlayerMovementConfig().InputProp;
        // The horizontal limits equal the default patrol range, -2.3 to 2.3, while a rotation
        // range of 0 to 0 allows no tilt.
        Assert.Equal((-2.3f, 2.3f, 0f, 0f), (input.HorizontalRange.min, input.HorizontalRange.max, input.RotationRange.min, input.RotationRange.max));
    }
}
