using Fathom.Game.Economy;

namespace Fathom.Game.Tests.Economy;

public class UpgradePriceTests
{
    private static readonly Dictionary<string, float> WorkedTable = new() { ["1"] = 2f, ["3"] = 1.5f };

    [Theory]
    [InlineData(0, 100)] // below BaseLevel
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 400)] // the key's own factor applies only from the next level on
    [InlineData(4, 600)]
    [InlineData(5, 900)]
    public void The_worked_example_walks_100_200_400_600_900(int level, int price) =>
        Assert.Equal(price, UpgradePrice.Walk(Tuning.Curve(100, 1, 1), WorkedTable, "Multipliers.Reach", level));

    [Theory]
    [InlineData(3, 800)] // sorted as numbers: 2 then 10, so factor 2 throughout (as text "10" < "2" it would be 2700)
    [InlineData(11, 100 * 1024 * 3)]
    public void Keys_are_ordered_as_numbers_not_as_text(int level, int price)
    {
        var table = new Dictionary<string, float> { ["10"] = 3f, ["2"] = 2f };
        Assert.Equal(price, UpgradePrice.Walk(Tuning.Curve(100, 0, 1), table, "Multipliers.Space", level));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 200)]
    [InlineData(4, 400)] // the step from 2 starts below the key 3: still factor 2
    [InlineData(6, 1200)] // the key's factor applies from the step that starts at 4
    public void A_LevelIncrement_of_2_passes_over_a_key_between_steps(int level, int price)
    {
        var table = new Dictionary<string, float> { ["0"] = 2f, ["3"] = 3f };
        Assert.Equal(price, UpgradePrice.Walk(Tuning.Curve(100, 0, 2), table, "Multipliers.Reach", level));
    }

    [Theory]
    [InlineData(1_000_000_000, 10f, 5)]
    [InlineData(100, 1.5f, int.MaxValue)] // walks to infinity and stops there, without walking every level
    [InlineData(100, 1f, int.MaxValue)] // a flat factor never leaves BaseCost
    public void The_price_clamps_at_the_largest_value_and_the_walk_ends(int baseCost, float factor, int level)
    {
        var table = new Dictionary<string, float> { ["0"] = factor };
        var expected = factor == 1f ? baseCost : int.MaxValue;
        Assert.Equal(expected, UpgradePrice.Walk(Tuning.Curve(baseCost, 0, 1), table, "Multipliers.Reach", level));
    }

    [Fact]
    public void A_table_that_cannot_price_is_a_clear_error()
    {
        var curve = Tuning.Curve(100, 0, 1);
        Assert.Contains("Multipliers.Reach", Assert.Throws<InvalidOperationException>(
            () => UpgradePrice.Walk(curve, new Dictionary<string, float>(), "Multipliers.Reach", 3)).Message);
        Assert.Contains("\"ten\"", Assert.Throws<FormatException>(
            () => UpgradePrice.Walk(curve, new Dictionary<string, float> { ["ten"] = 2f }, "Multipliers.Reach", 3)).Message);
        Assert.Throws<InvalidOperationException>(() => UpgradePrice.Walk(Tuning.Curve(100, 0, 0), WorkedTable, "Multipliers.Reach", 3));
    }
}
