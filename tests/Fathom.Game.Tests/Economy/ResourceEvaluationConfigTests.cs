/*
 * Checks the economy's tuning file and the loader that guards it. The shipped JSON must load and
 * give each item type a value; then single fields of it are spoiled in memory and parsed again,
 * which must fail with a TuningAssetException that names the file and the path of the field.
 */
using System.Text.Json.Nodes;
using Fathom.Engine.Assets;
using Fathom.Game.Configs;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Economy;

public class ResourceEvaluationConfigTests
{
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why the calls below spell out
    /// the full name.
    /// </summary>
    private const string File = "ResourceEvaluationConfig.json";
    private static string ShippedPath => Path.Combine(TestPaths.Configs, File);

    [Fact]
    public void The_shipped_asset_loads_and_values_every_tier()
    {
        var config = TuningAssetLoader.Load<ResourceEvaluationConfig>(ShippedPath);
        foreach (var type in Enum.GetValues<ItemType>())
            Assert.NotNull(config.GetItemTypeEvaluationForType(type));
        // Higher tiers are worth more.
        var fish = Enumerable.Range(1, 5).Select(t => config.GetItemTypeEvaluationForType((ItemType)t)!.Multiplier).ToList();
        Assert.Equal(fish.Order(), fish);
        // Sorted order alone would accept equal neighbours such as 1, 2, 2; with no duplicates
        // either, the values rise strictly from tier to tier.
        Assert.Equal(fish.Count, fish.Distinct().Count());
    }

    [Theory]
    [InlineData("ReachUpgradeProperties", "LevelIncrement", 0)] // would never end the price walk
    [InlineData("SpaceUpgradeProperties", "LevelIncrement", -1)]
    [InlineData("CollectedItemProperties", "VerticalIncrement", 0)] // would divide by zero
    [InlineData("CollectedItemProperties", "VerticalIncrement", -100)]
    [InlineData("ReachUpgradeProperties", "BaseCost", -5)]
    public void The_loader_refuses_values_that_break_the_economy_naming_file_and_field(string group, string field, int value)
    {
        // Starts from the shipped values and spoils one field, so the refusal can only be due to
        // that field.
        var json = JsonNode.Parse(System.IO.File.ReadAllText(ShippedPath))!;
        json[group]![field] = value;

        var error = Assert.Throws<TuningAssetException>(() => TuningAssetLoader.Parse<ResourceEvaluationConfig>(json.ToJsonString(), File));

        Assert.Equal(File, error.File);
        Assert.Equal($"{group}.{field}", error.Field);
        Assert.Contains(File, error.Message);
        Assert.Contains($"{group}.{field}", error.Message);
    }

    [Fact]
    public void A_negative_tier_multiplier_is_refused_with_its_list_position()
    {
        var json = JsonNode.Parse(System.IO.File.ReadAllText(ShippedPath))!;
        // The position counts from 0, so this is the third entry, and the error must name it as
        // [2].
        json["_itemTypeProperties"]![2]!["Multiplier"] = -1.5;
        var error = Assert.Throws<TuningAssetException>(() => TuningAssetLoader.Parse<ResourceEvaluationConfig>(json.ToJsonString(), File));
        Assert.Equal("_itemTypeProperties[2].Multiplier", error.Field);
    }
}
