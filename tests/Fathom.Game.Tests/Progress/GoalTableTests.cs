/*
 * Tests the goal table as a file and the rules that draw goals from it. Broken JSON is parsed
 * directly and must be refused by field, while the shipped table is loaded to check how targets
 * and rewards grow. GoalRules is then run on progress data to see that offers are filled, replaced
 * and cleared of goals that could not have been drawn. The last test builds the game on a bad
 * table and checks that the player's data folder is left alone.
 */
using Fathom.Engine.Assets;
using Fathom.Game.Data;
using Fathom.Game.Progress;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Progress;

[Collection("Scene")]
public class GoalTableTests
{
    /// <summary>
    /// A valid row that the malformed cases copy and break in one place with Replace. The replaced
    /// text must match this spelling exactly, or the row stays valid and the test fails.
    /// </summary>
    private const string Good = """
        { "Kind": "CatchTier", "Tier": "Tier3", "Base": 2, "PerReach": 0.04, "Step": 1, "Reward": 60, "RewardPerReach": 3, "RewardStep": 5 }
        """;

    /// <summary>
    /// Wraps the rows in the object the loader expects, in the order given, so a row's position is
    /// the index in the error.
    /// </summary>
    private static string Table(params string[] entries) => "{ \"Entries\": [" + string.Join(",", entries) + "] }";

    /// <summary>
    /// Each case has one fault, and the index shows which row holds it. The table with only two
    /// good rows is blamed on Entries as a whole, since three goals must be on offer. A renamed key
    /// is reported under its new name, Stride.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { Table(Good, Good, Good.Replace("\"Step\": 1", "\"Step\": 0")), "Entries[2].Step" },
        { Table(Good, Good, Good.Replace("\"Base\": 2", "\"Base\": 0")), "Entries[2].Base" },
        { Table(Good, Good.Replace("Tier3", "Tier0"), Good), "Entries[1].Tier" },
        { Table(Good, Good, Good.Replace("\"Reward\": 60", "\"Reward\": -5")), "Entries[2].Reward" },
        { Table(Good, Good, Good.Replace("\"PerReach\": 0.04", "\"PerReach\": -1")), "Entries[2].PerReach" },
        { Table(Good, Good.Replace("CatchTier", "CatchWhales"), Good), "Entries[1].Kind" },
        { Table(Good, Good.Replace("\"Step\"", "\"Stride\""), Good), "Entries[1].Stride" },
        { Table(Good, Good), "Entries" },
        { "{ \"Entries\": null }", "Entries" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_goal_table_is_refused_naming_the_file_and_the_field(string json, string field)
    {
        var e = Assert.Throws<TuningAssetException>(() => TuningAssetLoader.Parse<GoalTable>(json, GoalTable.FileName));
        Assert.Equal((GoalTable.FileName, field), (e.File, e.Field));
        Assert.Contains(GoalTable.FileName, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_table_loads_and_its_goals_grow_with_reach_in_whole_steps()
    {
        var table = GoalTable.Load(TestPaths.Configs);
        foreach (var row in table.Entries)
        {
            // Carries the target from one reach to the next, so a goal may stay level but never
            // become easier as reach grows.
            var previous = 0;
            foreach (var reach in new[] { 0, 10, 55, 200, 1000 })
            {
                var target = row.TargetFor(reach);
                Assert.True(target >= previous && target % row.Step == 0, $"{row.Kind} at reach {reach}: {target}");
                Assert.True(row.RewardFor(reach) % row.RewardStep == 0);
                // The target is the raw value rounded up to a whole step. For a base of 2, 0.04
                // per reach and a step of 1, reach 55 gives 4.2 and so a target of 5, which is 0.8
                // above. The -0.01 allows for float error.
                Assert.InRange(target - (row.Base + row.PerReach * reach), -0.01, row.Step);
                previous = target;
            }
        }
    }

    [Fact]
    public void Goals_on_offer_are_three_different_rows_and_a_claimed_one_is_replaced_by_another()
    {
        var table = GoalTable.Load(TestPaths.Configs);
        var progress = new UserData.ProgressData { Records = new UserData.RecordsData { DeepestDive = 70 } };
        // Fill returns true when it changed the offers; the second call finds them complete and
        // returns false.
        Assert.True(GoalRules.Fill(progress, table, reach: 70));
        Assert.False(GoalRules.Fill(progress, table, reach: 70));
        // Claiming twice as many goals as there are rows forces rows to be used again, where a
        // duplicate offer is most likely.
        for (var claim = 0; claim < table.Entries.Count * 2; claim++)
        {
            var goals = progress.Goals!;
            Assert.Equal(GoalTable.OnOffer, goals.Count);
            Assert.Equal(goals.Count, goals.Select(g => (g.Kind, g.Tier)).Distinct().Count());
            // A depth goal starts with the record of 70 as its progress, so its target must lie
            // beyond that or it would be complete when offered.
            foreach (var g in goals.Where(g => g.Kind == nameof(GoalKind.ReachDepth))) Assert.True(g.Target > 70 && g.Progress == 70);
            // The remainder walks through slots 0, 1 and 2 in turn, so each position is replaced.
            var old = goals[claim % 3];
            GoalRules.Replace(progress, table, 70, claim % 3);
            Assert.NotSame(old, goals[claim % 3]);
        }
    }

    [Fact]
    public void A_stored_goal_no_table_row_could_have_drawn_is_dropped_and_replaced_not_paid()
    {
        var table = GoalTable.Load(TestPaths.Configs);
        const int reach = 40;
        // The highest reward a row can give at this reach, and so the upper limit for a stored
        // goal.
        var most = table.Entries.Max(r => r.RewardFor(reach));
        // Sits exactly on the limit and is already complete, so it must survive, while the same
        // goal with one more in reward must not.
        var sound = new UserData.GoalData { Kind = nameof(GoalKind.PlayRuns), Target = 3, Progress = 3, Reward = most };
        var progress = new UserData.ProgressData
        {
            Goals =
            [
                sound,
                new() { Kind = nameof(GoalKind.PlayRuns), Target = 3, Progress = 3, Reward = most + 1 },
                new() { Kind = nameof(GoalKind.CatchFish), Target = 0, Progress = 0, Reward = 10 },
                new() { Kind = "CatchWhales", Target = 1, Progress = 1, Reward = 10 },
                null!,
            ],
        };
        Assert.True(GoalRules.Fill(progress, table, reach));
        Assert.Equal(GoalTable.OnOffer, progress.Goals!.Count);
        // The sound goal must remain the same object in the first slot, so the player keeps its
        // progress.
        Assert.Same(sound, progress.Goals[0]);
        Assert.All(progress.Goals, g => Assert.True(GoalRules.IsSound(g, table, reach) && g.Reward <= most));
    }

    /// <summary>
    /// A null table stands for a missing file, which is reported with (file) in place of a field
    /// name.
    /// </summary>
    [Theory]
    [InlineData("{ \"Entries\": [ { \"Kind\": \"PlayRuns\", \"Step\": 0 } ] }", "Entries[0].Step")]
    [InlineData(null, "(file)")]
    public void The_game_does_not_start_on_a_bad_goal_table_and_says_which_file_and_field(string? table, string field)
    {
        using var dir = new TempDir();
        var configs = Path.Combine(dir.Sub("assets"), "configs");
        Directory.CreateDirectory(configs);
        // All the other configs are copied unchanged, so the goal table is the only thing that can
        // stop the build.
        foreach (var file in Directory.GetFiles(TestPaths.Configs, "*.json")) File.Copy(file, Path.Combine(configs, Path.GetFileName(file)));
        var path = Path.Combine(configs, GoalTable.FileName);
        if (table is null) File.Delete(path);
        else File.WriteAllText(path, table);
        var data = dir.Sub("data");
        Directory.CreateDirectory(data);
        // A file already in the data folder shows whether the failed start removes or adds
        // anything there.
        File.WriteAllText(Path.Combine(data, "keep.txt"), "the player's files");

        var e = Assert.Throws<TuningAssetException>(() => Game.Session.GameSceneBuilder.Build(new Game.Session.GameSceneOptions
        {
            AssetsDirectory = dir.Sub("assets"),
            DataDirectory = data,
            ConsentAnswer = true,
        }));
        Assert.Equal((GoalTable.FileName, field), (e.File, e.Field));
        Assert.Equal(table, table is null ? null : File.ReadAllText(path));
        // The listing must hold this one name alone: no new save file may be written before the
        // tables have been accepted.
        Assert.Equal(["keep.txt"], Directory.GetFiles(data).Select(Path.GetFileName));
    }
}
