/*
 * Reads the seed JSON files from the repository's cloud assets and checks their shape by runtime
 * type. Read parses a file into nested dictionaries, and Group steps down one level, failing the
 * test when the value there is not an object. PlainJson reads 2 as a long and 2.0 as a double, so
 * the way a number is written in a seed file matters here.
 */
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Values;

/// <summary>The shipped seed documents hold every group and field the game reads, with the right kinds.</summary>
public sealed class SeedAssetTests
{
    private static Dictionary<string, object?> Read(string file) =>
        PlainJson.ReadFields(File.ReadAllText(Path.Combine(RepoPaths.CloudAssets, file)));

    private static Dictionary<string, object?> Group(Dictionary<string, object?> root, string name) =>
        Assert.IsType<Dictionary<string, object?>>(root[name]);

    [Fact]
    public void GameSettingsHoldsAllSevenGroupsWithTheirKinds()
    {
        var settings = Read("GameSettings.json");
        var advertising = Group(settings, "Advertising");
        Assert.IsType<string>(advertising["Banner"]);
        // An entry whose value is no longer a string drops out of the list and breaks the
        // equality; ordinal sorting makes the order in the file irrelevant.
        Assert.Equal(["ExtraSpace", "FreeGift", "NoEnemies", "Penalty", "Revive", "Triple"],
            Group(advertising, "Rewarded").Where(p => p.Value is string).Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(["Penalty", "Regular"], Group(advertising, "Interstitial").Where(p => p.Value is string).Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.All(new[] { "InterFreq", "NoEnemiesFreq" }, k => Assert.IsType<long>(Group(advertising, "Freqs")[k]));
        Assert.IsType<long>(Group(settings, "Application")["MinimalVersion"]);

        var milestones = Group(Group(settings, "Events"), "ReachEvents");
        // Assert.All passes on an empty collection, so emptiness is ruled out first.
        Assert.NotEmpty(milestones);
        Assert.All(milestones.Keys, k => Assert.True(int.TryParse(k, out _), k));

        foreach (string table in new[] { "Reach", "Space" })
        {
            var multipliers = Group(Group(settings, "Multipliers"), table);
            Assert.Contains("1", multipliers.Keys);
            // An entry written as 2 is read as a long and fails; 2.0 passes.
            Assert.All(multipliers, p => Assert.True(int.TryParse(p.Key, out _) && p.Value is double d && d > 1, $"{table}.{p.Key}"));
        }

        Assert.IsType<bool>(Group(settings, "Security")["AllowPenalties"]);
        var gift = Group(settings, "FreeGift");
        Assert.IsType<long>(gift["CooldownMinutes"]);
        Assert.IsType<long>(gift["RewardCap"]);
        var range = Group(gift, "RewardByReachCostMultiplier");
        // The casts unbox, so a bound written without a fraction throws instead of being
        // converted.
        Assert.True((double)range["Min"]! <= (double)range["Max"]!);
        var extra = Group(settings, "ExtraSpace");
        Assert.IsType<long>(extra["Freq"]);
        Assert.IsType<double>(extra["LevelRatioCap"]);
        Assert.IsType<long>(extra["ShowPerLevel"]);
    }

    [Fact]
    public void DefaultStatsStartTheHookSomewhereUseful()
    {
        var defaults = Read("DefaultStats.json");
        Assert.True(defaults["ReachLevel"] is long reach && reach > 0);
        Assert.True(defaults["SpaceLevel"] is long space && space > 0);
    }
}
