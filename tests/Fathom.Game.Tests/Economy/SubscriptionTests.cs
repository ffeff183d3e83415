/*
 * Checks which events Resources listens to. The table pairs an event name with the handler name
 * expected in the log; Raise turns the name into the actual event, and the test looks for the
 * matching line. The return to the menu has its own test, because its handler writes no such line
 * and is known only by its effects.
 */
using System.Numerics;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Foundation;

namespace Fathom.Game.Tests.Economy;

[Collection("Scene")]
public class SubscriptionTests
{
    public static TheoryData<string, string> Wiring => new()
    {
        { "UI.OnSpaceUpgradeBtn", "ProcessUpgrade - Space" },
        { "UI.OnReachUpgradeBtn", "ProcessUpgrade - Reach" },
        { "Level.OnStart", "ResetLevelResources" },
        { "Player.OnParked", "RewardEndCurrency" },
        { "Item.OnItemCollected", "ProcessItemValueUsingY" },
        { "Ad.OnFreeGiftWatched", "ClaimFreeGift" },
        { "Ad.OnNoEnemiesWatched", "RewardNoEnemies" },
        { "Ad.OnTripleWatched", "RewardEndTriple" },
        { "Ad.OnExtraSpaceWatched", "RewardExtraSpace" },
    };

    /// <summary>
    /// The names must match those in Wiring. An unknown one raises nothing, and the test then fails
    /// for want of a log line.
    /// </summary>
    private static void Raise(string name, Sender s)
    {
        switch (name)
        {
            case "UI.OnSpaceUpgradeBtn": EventService.UI.OnSpaceUpgradeBtn.Raise(s); break;
            case "UI.OnReachUpgradeBtn": EventService.UI.OnReachUpgradeBtn.Raise(s); break;
            case "Level.OnStart": EventService.Level.OnStart.Raise(s); break;
            case "Player.OnParked": EventService.Player.OnParked.Raise(s); break;
            case "Item.OnItemCollected": EventService.Item.OnItemCollected.Raise(s, ItemType.Tier1, new Vector2(0, -5)); break;
            case "Ad.OnFreeGiftWatched": EventService.Ad.OnFreeGiftWatched.Raise(s); break;
            case "Ad.OnNoEnemiesWatched": EventService.Ad.OnNoEnemiesWatched.Raise(s); break;
            case "Ad.OnTripleWatched": EventService.Ad.OnTripleWatched.Raise(s); break;
            case "Ad.OnExtraSpaceWatched": EventService.Ad.OnExtraSpaceWatched.Raise(s); break;
        }
    }

    [Theory]
    [MemberData(nameof(Wiring))]
    public void Each_event_reaches_its_handler_once_with_an_event_line(string name, string handler)
    {
        using var s = new EconomyScene(extraSpace: false);

        s.OnMainThread(() => Raise(name, s.Sender));

        var line = $"EVENT: Sender >> Resources :: {handler}</color>";
        // None means that the subscription is missing, two that it was made twice. Only the end of
        // the line is compared, so whatever precedes the sender does not matter.
        Assert.Single(s.Log.Lines, l => l.EndsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void The_return_to_the_menu_counts_the_run_and_clears_the_no_obstacle_reward_without_an_event_line()
    {
        using var s = new EconomyScene(extraSpace: false);
        s.Resources.NoEnemies.Value = true;

        // Raised twice with no run in between: each return counts, so LevelsPlayed reaches 2.
        EventService.UI.OnBackToMenu.Raise(s.Sender);
        EventService.UI.OnBackToMenu.Raise(s.Sender);

        Assert.Equal(2, s.Resources.LevelsPlayed.Value);
        Assert.False(s.Resources.NoEnemies.Value);
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains(">> Resources"));
    }
}
