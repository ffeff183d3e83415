/*
 * Pins how a catch is priced from its depth and multiplier, and how a run's currency and hook
 * space follow the events. ItemValuation is called directly; the event tests build an
 * EconomyScene, raise Level.OnStart and then raise catches. The start has to come first because it
 * sets LevelSpace from the user's Space level. The scene's Raised list keeps events in order, so
 * most tests clear it after the start and compare what follows.
 */
using System.Numerics;
using Fathom.Game.Configs;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Economy;

public class ValuationTests
{
    /// <summary>
    /// The default properties give a base of 30 at band 0 and 10 more for each 100 of depth. At
    /// -250 the band is 2, so the base is 30 + 2 x 10 = 50, and 50 x 1.5 = 75.
    /// </summary>
    [Theory]
    [InlineData(-250f, 1.5f, 75)] // band 2, base 50
    [InlineData(-99.9f, 1.5f, 45)] // band 0, base 30
    [InlineData(3f, 1.5f, 30)] // above the zero height: band -1, base 20
    [InlineData(0f, 1.5f, 45)] // floor(M x BaseValue)
    [InlineData(-200f, 1f, 50)] // an exact multiple starts the next band: band 2
    [InlineData(-199.99f, 1f, 40)] // band 1
    [InlineData(-250f, 1.25f, 62)] // 62.5 floored
    public void A_catch_is_valued_by_its_depth_band_and_multiplier(float y, float multiplier, int expected) =>
        Assert.Equal(expected, ItemValuation.CatchValue(new CollectedItemEvaluationProperties(), multiplier, y));

    [Fact]
    public void A_deep_catch_saturates_instead_of_wrapping()
    {
        // With a band for each unit of depth, 5e9 bands x 1000 x 2 is about 1e13, far beyond int,
        // so an unchecked cast could not give this result.
        var p = new CollectedItemEvaluationProperties { BaseValue = 30, VerticalIncrementValue = 1000, VerticalIncrement = 1 };
        Assert.Equal(int.MaxValue, ItemValuation.CatchValue(p, 2f, -5e9f));
    }
}

[Collection("Scene")]
public class LevelResourceTests
{
    [Fact]
    public void A_level_start_sets_the_run_from_the_Space_level_and_reports_resources_then_end_currency()
    {
        using var s = new EconomyScene(user: Tuning.User(space: 5));
        // A leftover value makes the reset visible; starting from 0, the currency check would pass
        // without one.
        s.Resources.LevelCurrency.Value = 99;

        EventService.Level.OnStart.Raise(s.Sender);

        Assert.Equal((0, 5), (s.Resources.LevelCurrency.Value, s.Resources.LevelSpace.Value));
        Assert.Equal(new[] { "LevelResourceChanged", "EndCurrencyChanged" }, s.Raised);
        Assert.Contains("EVENT: Sender >> Resources :: ResetLevelResources", string.Join("\n", s.Log.Lines));
    }

    [Fact]
    public void Each_catch_reports_its_value_before_the_totals_change_and_the_fifth_fills_the_hook()
    {
        using var s = new EconomyScene(user: Tuning.User(space: 5), extraSpace: false);
        EventService.Level.OnStart.Raise(s.Sender);
        var seen = new List<string>();
        // Both handlers are added after the start, so its own resource event is not in the list.
        // Each notes currency and space as it runs, which shows the value event comes before the
        // totals move.
        EventService.Resource.OnCollectedItemValueProccessed.Subscribe((_, _, _, _) =>
            seen.Add($"value sees {s.Resources.LevelCurrency.Value}/{s.Resources.LevelSpace.Value}"));
        EventService.Resource.OnLevelResourceChanged.Subscribe(_ =>
            seen.Add($"change sees {s.Resources.LevelCurrency.Value}/{s.Resources.LevelSpace.Value}"));
        s.Raised.Clear();

        // Four catches at 75 each take the space from 5 to 1, one short of the limit.
        for (var i = 0; i < 4; i++) EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier1, new Vector2(0.3f, -250f));
        Assert.DoesNotContain("SpaceLimitReached", s.Raised);
        Assert.Equal(new[] { "value sees 0/5", "change sees 75/4" }, seen.Take(2));
        s.Raised.Clear();

        EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier1, new Vector2(0f, -99.9f));
        Assert.Equal(new[] { "Value Tier1 45", "LevelResourceChanged", "SpaceLimitReached" }, s.Raised);
        Assert.Equal((4 * 75 + 45, 0), (s.Resources.LevelCurrency.Value, s.Resources.LevelSpace.Value));

        // A catch on a full hook still counts, drives the space below 0 and reports the limit again.
        s.Raised.Clear();
        EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier1, new Vector2(0f, 0f));
        Assert.Equal(-1, s.Resources.LevelSpace.Value);
        Assert.Equal("SpaceLimitReached", s.Raised[^1]);
    }

    [Fact]
    public void A_tier_without_an_entry_warns_and_counts_at_the_default_multiplier()
    {
        using var s = new EconomyScene();
        EventService.Level.OnStart.Raise(s.Sender);
        s.Raised.Clear();

        // Band 2 has base 50, so a reported 50 means the missing tier was counted at multiplier 1.
        EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier3, new Vector2(0f, -250f));

        Assert.Equal("Value Tier3 50", s.Raised[0]);
        Assert.True(s.Log.Contains("ItemEvaluationProperties not found for ItemType Tier3, defaulting to Null"));
    }

    [Fact]
    public void A_run_currency_near_the_top_saturates()
    {
        using var s = new EconomyScene();
        EventService.Level.OnStart.Raise(s.Sender);
        // Only 10 is left below the maximum and the catch is worth 75, so a plain addition would
        // wrap to a negative number.
        s.Resources.LevelCurrency.Value = int.MaxValue - 10;
        EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier1, new Vector2(0f, -250f));
        Assert.Equal(int.MaxValue, s.Resources.LevelCurrency.Value);
    }
}
