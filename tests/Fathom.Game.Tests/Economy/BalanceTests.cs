using Fathom.Cloud.Client.Values;
using Fathom.Engine.Assets;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Economy;

/// <summary>
/// The shipped tuning taken together (layout, tier chances, valuation, prices, starting stats) keeps the
/// promises of docs/BALANCE.md, so that a change to any one file that breaks the curve is caught.
/// </summary>
public class BalanceTests
{
    // The demo player catches about 9 in 10 of the fish the hook passes on its way up (measured, docs/BALANCE.md).
    private const float CatchRate = 0.9f;

    private static readonly ResourceEvaluationConfig Evaluation = TuningAssetLoader.Load<ResourceEvaluationConfig>(Path.Combine(TestPaths.Configs, "ResourceEvaluationConfig.json"));
    private static readonly ItemSpawnConfig Spawn = TuningAssetLoader.Load<ItemSpawnConfig>(Path.Combine(TestPaths.Configs, "ItemSpawnConfig.json"));
    private static readonly ItemTypeConfig Types = TuningAssetLoader.Load<ItemTypeConfig>(Path.Combine(TestPaths.Configs, "ItemTypeConfig.json"));
    private static readonly GameSettings Settings = GameSettings.FromJson(DocumentForms.ToJsonText(Read("GameSettings.json")))!;
    private static readonly Dictionary<string, object?> Start = Read("DefaultStats.json");

    private static Dictionary<string, object?> Read(string file) => PlainJson.ReadFields(File.ReadAllText(Path.Combine(TestPaths.CloudSeeds, file)));

    private static int StartReach => (int)(long)Start["ReachLevel"]!;
    private static int StartSpace => (int)(long)Start["SpaceLevel"]!;

    private static List<int> Layout(int reach)
    {
        var ys = new List<int>();
        for (long y = Spawn.FirstSpawnY; y > -reach; y -= Spawn.IncrementSpawnY) ys.Add((int)y);
        return ys;
    }

    /// <summary>The expected currency of one run: the hook fills from the deepest fish up.</summary>
    private static double ExpectedRun(int reach, int space)
    {
        var chances = Types.AppearanceProperties;
        var total = chances.Sum(c => c.Chance);
        var fishShare = chances.Where(c => c.Type != ItemType.Tier0).Sum(c => c.Chance) / total;
        var income = 0.0;
        var room = (double)space;
        foreach (var y in Layout(reach).AsEnumerable().Reverse())
        {
            if (room <= 0) break;
            var catches = Math.Min(room, CatchRate * fishShare);
            room -= catches;
            var perFish = chances.Where(c => c.Type != ItemType.Tier0).Sum(c =>
                c.Chance / (total * fishShare) * ItemValuation.CatchValue(Evaluation.CollectedItemProperties, Evaluation.GetItemTypeEvaluationForType(c.Type)!.Multiplier, y));
            income += catches * perFish;
        }
        return income;
    }

    private static int Price(UpgradeType type, int reach, int space) => type == UpgradeType.Reach
        ? UpgradePrice.Walk(Evaluation.ReachUpgradeProperties, Settings.Multipliers!.Reach, "Multipliers.Reach", reach)
        : UpgradePrice.Walk(Evaluation.SpaceUpgradeProperties, Settings.Multipliers!.Space, "Multipliers.Space", space);

    [Fact]
    public void The_first_upgrade_is_affordable_after_one_or_two_runs()
    {
        var run = ExpectedRun(StartReach, StartSpace);
        var cheapest = Math.Min(Price(UpgradeType.Reach, StartReach, StartSpace), Price(UpgradeType.Space, StartReach, StartSpace));
        Assert.InRange(cheapest / run, 1.0, 2.0);
    }

    [Fact]
    public void Every_Reach_purchase_lays_out_more_items_and_every_Space_purchase_holds_another_catch()
    {
        var reachStep = Evaluation.ReachUpgradeProperties.LevelIncrement;
        for (var reach = StartReach; reach < 400; reach += reachStep)
            Assert.True(Layout(reach + reachStep).Count > Layout(reach).Count, $"reach {reach}");
        Assert.True(Evaluation.SpaceUpgradeProperties.LevelIncrement >= 1);
    }

    [Fact]
    public void Runs_per_upgrade_grow_slowly_instead_of_collapsing_or_exploding()
    {
        // A player who always buys the cheaper upgrade, with the expected run each time.
        var (reach, space, saved) = (StartReach, StartSpace, 0.0);
        var runsPerUpgrade = new List<int>();
        var runs = 0;
        while (runsPerUpgrade.Count < 30)
        {
            saved += ExpectedRun(reach, space);
            runs++;
            var buyReach = Price(UpgradeType.Reach, reach, space) <= Price(UpgradeType.Space, reach, space);
            var price = Price(buyReach ? UpgradeType.Reach : UpgradeType.Space, reach, space);
            if (price > saved) continue;
            saved -= price;
            if (buyReach) reach += Evaluation.ReachUpgradeProperties.LevelIncrement;
            else space += Evaluation.SpaceUpgradeProperties.LevelIncrement;
            runsPerUpgrade.Add(runs);
            runs = 0;
        }
        // The first five upgrades come every run or two, none up to the 20th takes more than five, and none of the
        // first 30 more than a dozen.
        Assert.All(runsPerUpgrade.Take(5), r => Assert.InRange(r, 0, 2));
        Assert.All(runsPerUpgrade.Take(20), r => Assert.InRange(r, 0, 5));
        Assert.All(runsPerUpgrade, r => Assert.InRange(r, 0, 12));
        Assert.True(runsPerUpgrade.Skip(20).Average() >= runsPerUpgrade.Take(10).Average(), "later upgrades take at least as long as early ones");
        Assert.True(reach >= 50, $"30 upgrades reach the 50 milestone (reach {reach})");
    }
}
