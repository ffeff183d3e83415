/*
 * Drives the Reach and Space upgrade buttons through a launched CloudRig and checks what ends up
 * stored, with exactly the price in hand and with one less. Each case writes levels and currency,
 * confirms the quoted cost, raises the button's event and waits for the event that closes that
 * path. Stored stats, raised events, timestamp and log are then compared.
 */
using System.Text.Json.Nodes;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Economy;

[Collection("Scene")]
public class UpgradeTests
{
    // Reach 10 with steps of 2 from level 6 at factor 2: 100, 200, 400 at 10. Space 3 from level 2: 100, 200 at 3.
    private static readonly Fathom.Game.Configs.ResourceEvaluationConfig Config =
        Tuning.Defaults(reach: Tuning.Curve(100, 6, 2), space: Tuning.Curve(100, 2, 1));

    /// <summary>
    /// Gives both tables a single key 1 at factor 2, so each step doubles: Reach walks 6, 8, 10 and
    /// costs 100 x 2 x 2 = 400.
    /// </summary>
    private static void Doubling(JsonObject settings)
    {
        settings["Multipliers"] = new JsonObject
        {
            ["Reach"] = new JsonObject { ["1"] = 2.0 },
            ["Space"] = new JsonObject { ["1"] = 2.0 },
        };
    }

    [Theory]
    [InlineData(UpgradeType.Reach, 400, 0, 12)]
    [InlineData(UpgradeType.Space, 200, 0, 4)]
    [InlineData(UpgradeType.Reach, 400, -1, 10)]
    [InlineData(UpgradeType.Space, 200, -1, 3)]
    public async Task Exact_funds_buy_and_leave_zero_while_one_less_opens_the_notice_and_writes_nothing(
        UpgradeType type, int price, int offset, int levelAfter)
    {
        await using var rig = await CloudRig.Launch(Config, Doubling);
        await rig.SetStats(s => (s.ReachLevel, s.SpaceLevel, s.TotalCurrency) = (10, 3, price + offset));
        Assert.Equal(price, rig.Scene.Resources.UpgradeCost(type));
        var before = await rig.Stored();

        var buys = offset == 0;
        var button = type == UpgradeType.Reach ? EventService.UI.OnReachUpgradeBtn : EventService.UI.OnSpaceUpgradeBtn;
        rig.RaiseAndWait(s => button.Raise(s), buys ? "MenuResourceChanged" : "ToggleInsufficient");

        var stored = await rig.StoredStats();
        Assert.Equal(levelAfter, type == UpgradeType.Reach ? stored.ReachLevel : stored.SpaceLevel);
        Assert.Equal(buys ? 0 : price - 1, stored.TotalCurrency);
        Assert.Equal(buys ? new[] { "MenuResourceChanged" } : new[] { "ToggleInsufficient" }, rig.Raised);
        // The timestamp must match the one read before the press, which shows that a refused
        // purchase did not save.
        if (!buys) Assert.Equal(before.Application!.LastTimestamp, (await rig.Stored()).Application!.LastTimestamp);
        Assert.Contains($"ProcessUpgrade - {type}", string.Join("\n", rig.Scene.Log.Lines));
    }
}
