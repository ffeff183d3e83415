/*
 * Checks how the game settings are decoded, queried and validated, without a server. Small
 * hand-made tables pin down the lookups for milestones, multipliers and the free gift factor,
 * including bad keys and empty maps. The seed file is then loaded through Shipped and must pass
 * GameSettingsCheck; the fault cases start from that same good document and break one thing each,
 * so the single problem reported can only come from the change.
 */
using System.Text.Json.Nodes;
using Fathom.Cloud.Client.Values;
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

// Seeds the shared random generator, which scene tests also draw from.
[Collection("Scene")]
public class GameSettingsTests
{
    /// <summary>
    /// The seed is plain JSON, so it is read into fields, turned back into JSON text and decoded by
    /// the same FromJson the other tests use.
    /// </summary>
    private static GameSettings Shipped() =>
        GameSettings.FromJson(DocumentForms.ToJsonText(PlainJson.ReadFields(File.ReadAllText(Path.Combine(TestPaths.CloudSeeds, "GameSettings.json")))))!;

    /// <summary>
    /// Keys are sorted as numbers, not as text. "5" and "05" are different keys with the same
    /// value, so 5 appears twice; signs are accepted and an empty map gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(new[] { "50", "10", "200" }, new[] { 10, 50, 200 })]
    [InlineData(new[] { "5", "05" }, new[] { 5, 5 })]
    [InlineData(new[] { "-3", "+7" }, new[] { -3, 7 })]
    [InlineData(new string[0], new int[0])]
    public void Milestones_come_out_ascending(string[] keys, int[] expected)
    {
        var events = new GameSettings.EventsData { ReachEvents = keys.ToDictionary(k => k, _ => (object?)true) };
        Assert.Equal(expected, events.SortedReachEvents());
        // Sorting works on a separate result: the map keeps its keys in the order they were added.
        Assert.Equal(keys, events.ReachEvents.Keys);
    }

    /// <summary>
    /// A leading space is refused, and 99999999999 is beyond the 32-bit limit of 2147483647. The
    /// valid "10" beside the bad key does not rescue the call, and the message quotes the offending
    /// key.
    /// </summary>
    [Theory]
    [InlineData("ten")]
    [InlineData(" 10")]
    [InlineData("99999999999")]
    public void A_milestone_key_that_is_not_a_32_bit_number_fails_the_whole_call(string bad)
    {
        var events = new GameSettings.EventsData { ReachEvents = new() { ["10"] = true, [bad] = true } };
        var e = Assert.Throws<FormatException>(() => events.SortedReachEvents());
        Assert.Contains($"\"{bad}\"", e.Message);
    }

    /// <summary>
    /// With steps at 1, 10 and 25, level 9 still uses step 1, level 10 moves to step 10 and level
    /// 100 stays on the last. Level 0 lies below every step and gives 0, as does an empty table.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1.1f)]
    [InlineData(9, 1.1f)]
    [InlineData(10, 1.2f)]
    [InlineData(100, 1.5f)]
    public void The_multiplier_in_force_is_the_one_of_the_highest_level_not_above(int level, float expected)
    {
        var table = new Dictionary<string, float> { ["1"] = 1.1f, ["10"] = 1.2f, ["25"] = 1.5f };
        Assert.Equal(expected, GameSettings.MultipliersData.MultiplierByLevel(table, level));
        Assert.Equal(0f, GameSettings.MultipliersData.MultiplierByLevel(new Dictionary<string, float>(), level));
    }

    [Fact]
    public void Equal_levels_keep_the_map_order()
    {
        // Both keys mean level 5, so for level 7 they tie and the first one added wins, giving 2
        // and not 3.
        var table = new Dictionary<string, float> { ["05"] = 2f, ["5"] = 3f };
        Assert.Equal(2f, GameSettings.MultipliersData.MultiplierByLevel(table, 7));
    }

    [Fact]
    public void The_free_gift_factor_is_drawn_between_min_and_max()
    {
        // A fixed seed makes the 200 draws below repeatable, so the count of distinct values
        // cannot fail by chance.
        GameRandom.Initialize(11);
        var fixedRange = new GameSettings.FreeGiftData { RewardByReachCostMultiplier = new() { ["Min"] = 0.5f, ["Max"] = 0.5f } };
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0.5f, fixedRange.RandomRewardByReachCost()));

        var range = new GameSettings.FreeGiftData { RewardByReachCostMultiplier = new() { ["Min"] = 0.5f, ["Max"] = 1.5f } };
        var draws = Enumerable.Range(0, 200).Select(_ => range.RandomRewardByReachCost()).ToList();
        Assert.All(draws, d => Assert.InRange(d, 0.5f, 1.5f));
        // More than 50 distinct values rules out a draw that only ever returns the bounds or a few
        // steps between them.
        Assert.True(draws.Distinct().Count() > 50);

        var noMax = new GameSettings.FreeGiftData { RewardByReachCostMultiplier = new() { ["Min"] = 0.5f } };
        Assert.Contains("\"Max\"", Assert.Throws<KeyNotFoundException>(() => noMax.RandomRewardByReachCost()).Message);
    }

    [Fact]
    public void Decoding_ignores_unknown_keys_and_leaves_missing_ones_new()
    {
        var settings = GameSettings.FromJson("""
            { "Extra": 1, "Application": { "MinimalVersion": 4, "Other": "x" }, "ExtraSpace": { "LevelRatioCap": 0.5 } }
            """)!;
        Assert.Equal(4, settings.Application!.MinimalVersion);
        Assert.Equal(0.5f, settings.ExtraSpace!.LevelRatioCap);
        // Freq is absent from a group that is present, so it keeps 0; Advertising is absent as a
        // whole group, so it stays null.
        Assert.Equal(0, settings.ExtraSpace.Freq);
        Assert.Null(settings.Advertising);
        Assert.Null(new GameSettings().Events);
    }

    [Fact]
    public void The_shipped_settings_load_whole_and_pass_the_checks()
    {
        var settings = Shipped();
        Assert.Empty(GameSettingsCheck.Problems(settings));
        Assert.Equal("fathom-rewarded-revive", settings.Advertising!.Rewarded!.Revive);
        Assert.Equal(new[] { 25, 50, 100, 200, 400 }, settings.Events!.SortedReachEvents());
        Assert.All(settings.Multipliers!.Reach!.Values, m => Assert.True(m > 1f, "every Reach step raises the price"));
    }

    [Fact]
    public void The_template_stores_every_group_with_integers_as_integers_and_floats_as_doubles()
    {
        // Writing and reading back in the typed form shows what the store would return: integers
        // come back as long and floats widened to double.
        var fields = TypedJson.ReadDocument(TypedJson.WriteDocument(DocumentForms.ToFields(GameSettings.Template())));
        Assert.Equal(new[] { "Advertising", "Application", "Events", "ExtraSpace", "FreeGift", "Multipliers", "Security" }, fields.Keys.Order());
        var extra = (Dictionary<string, object?>)fields["ExtraSpace"]!;
        Assert.IsType<double>(extra["LevelRatioCap"]);
        Assert.IsType<long>(extra["Freq"]);
        var ads = (Dictionary<string, object?>)fields["Advertising"]!;
        Assert.True(((Dictionary<string, object?>)ads["Rewarded"]!).ContainsKey("ExtraSpace"));
        // The indexer throws on a missing key, so this also proves that Banner is stored, with
        // null as its value.
        Assert.Null(ads["Banner"]);
    }

    /// <summary>
    /// Each row pairs a partial settings document with the one problem it must cause;
    /// Faults_of_the_settings_are_named_by_field lays it over the shipped settings.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{"Events":{"ReachEvents":{"10":true,"ten":true}}}""", "Events.ReachEvents: the key \"ten\" is not a whole number" },
        { """{"Multipliers":{"Reach":{}}}""", "Multipliers.Reach is empty" },
        { """{"Multipliers":{"Space":{"1":1.2,"x":1.3}}}""", "Multipliers.Space: the key \"x\" is not a whole number" },
        { """{"FreeGift":{"RewardByReachCostMultiplier":{"Max":1.5}}}""", "FreeGift.RewardByReachCostMultiplier has no \"Min\"" },
        { """{"FreeGift":{"RewardByReachCostMultiplier":{"Min":0.5}}}""", "FreeGift.RewardByReachCostMultiplier has no \"Max\"" },
        { """{"Security":null}""", "Security is missing" },
        { """{"Advertising":{"Freqs":{"InterFreq":3,"TripleFreq":-1}}}""", "Advertising.Freqs.TripleFreq is -1, below 0; the offer comes after every run" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_of_the_settings_are_named_by_field(string change, string problem)
    {
        var document = JsonNode.Parse(Shipped().ToJson())!.AsObject();
        foreach (var (group, value) in JsonNode.Parse(change)!.AsObject())
        {
            // The merge goes one level deep: {"Multipliers":{"Reach":{}}} replaces Reach and keeps
            // Space, while a null group such as Security replaces the whole group. Values are
            // cloned because a JsonNode can have only one parent.
            if (value is JsonObject inner && document[group] is JsonObject target)
                foreach (var (field, v) in inner) target[field] = v?.DeepClone();
            else document[group] = value?.DeepClone();
        }
        var problems = GameSettingsCheck.Problems(GameSettings.FromJson(document.ToJsonString())!);
        // Comparing the whole list also fails if the change sets off a second, unrelated problem.
        Assert.Equal(new[] { problem }, problems);
    }
}
