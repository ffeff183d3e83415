/*
 * Covers what happens when the hook is full: OnSpaceLimitReached is answered either with an offer
 * of extra space or with a dismissal, depending on the Freq counter, the limit per run, a ready ad
 * and the fish still above the hook. A watched ad then adds the offered amount to the run's space.
 * The penalty tests check who counts as penalised and what such a user sees on an upgrade press.
 * Tests drive the game by raising events on the static EventService and read the answers from the
 * scene's Raised list. The shared "Scene" collection keeps xUnit from running these classes side
 * by side on that static state.
 */
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Services;

namespace Fathom.Game.Tests.Economy;

[Collection("Scene")]
public class ExtraSpaceTests
{
    /// <summary>
    /// The cap is ratio times level, rounded down: 0.5 x 3 is 1.5 and gives 1, while 0.1 x 5 is 0.5
    /// and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 5)]
    [InlineData(0.5f, 3, 1)]
    [InlineData(0.1f, 5, 0)] // a small level's share rounds down to 0
    [InlineData(0.3f, 10, 3)] // 0.3 x 10 in float is 3.0000001
    public void The_cap_is_the_floored_share_of_the_Space_level(float ratio, int level, int cap) =>
        Assert.Equal(cap, ExtraSpaceFeature.RewardCap(ratio, level));

    [Fact]
    public void Only_fish_strictly_above_the_hook_and_not_on_it_are_counted()
    {
        using var s = new EconomyScene();
        // Heights are negative and grow towards 0, so with the hook at -20 an item at -19.9 is
        // above it and one at -30 is below.
        var hook = s.AddHook(-20f);
        var above = new[] { s.AddItem(ItemType.Tier1, -5f), s.AddItem(ItemType.Tier5, -19.9f) };
        s.AddItem(ItemType.Tier0, -10f); // an obstacle: no space is offered for it
        s.AddItem(ItemType.Tier0, -12f);
        s.AddItem(ItemType.Tier2, -20f); // level with the hook
        s.AddItem(ItemType.Tier3, -30f); // below it
        s.AddItem(ItemType.Tier4, -19.5f, hook.Transform); // hanging on the hook, above its centre

        Assert.Equal(2, s.Extra.RemainingCollectibleItems());
        // The count alone would also pass with two wrong items, so the counted items themselves
        // are compared.
        Assert.Equal(above, s.Extra.DebugRemainingItems);
    }

    /// <summary>
    /// No ad is marked ready, so the hook would be dismissed even if the offer were unlocked. The
    /// counter staying at 0 and the flag staying false are what show that Freq 0 does no counting
    /// and no unlocking.
    /// </summary>
    [Fact]
    public void With_Freq_0_every_full_hook_ends_the_run_and_the_counter_stands()
    {
        using var s = new EconomyScene(settings: Tuning.Settings(freq: 0));
        s.AddHook(-20f);
        s.AddItem(ItemType.Tier1, -5f);

        EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);
        EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);

        Assert.Equal(new[] { "ExtraSpaceDismissed", "ExtraSpaceDismissed" }, s.Raised);
        Assert.Equal(0, s.Extra.LevelFreqCounter.Value);
        Assert.False(s.Extra.IsPopupUnlockedThisSession.Value);
    }

    /// <summary>
    /// With Freq 3 the counter goes 1, menu, 2, and the third full hook unlocks the offer and sets
    /// the counter back to 0. The return to the menu must leave a partial count alone, but it
    /// clears the unlock and the number of offers shown.
    /// </summary>
    [Fact]
    public void A_locked_offer_counts_full_hooks_across_runs_and_the_menu_locks_it_again()
    {
        using var s = new EconomyScene(settings: Tuning.Settings(freq: 3));
        s.AddHook(-20f);
        s.AddItem(ItemType.Tier1, -5f);

        EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);
        EventService.UI.OnBackToMenu.Raise(s.Sender);
        EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);
        Assert.Equal(2, s.Extra.LevelFreqCounter.Value);
        Assert.Equal(new[] { "ExtraSpaceDismissed", "ExtraSpaceDismissed" }, s.Raised);

        EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);
        Assert.True(s.Extra.IsPopupUnlockedThisSession.Value);
        Assert.Equal(0, s.Extra.LevelFreqCounter.Value);

        // Set by hand: without a ready ad the unlock led to no offer, so the counter would be 0
        // already and the reset below would prove nothing.
        s.Extra.ShownThisLevel.Value = 1;
        EventService.UI.OnBackToMenu.Raise(s.Sender);
        Assert.False(s.Extra.IsPopupUnlockedThisSession.Value);
        Assert.Equal(0, s.Extra.ShownThisLevel.Value);
    }

    /// <summary>
    /// In a script F is a full hook and M a return to the menu, and each F yields one word of the
    /// outcome. With Freq 3, "F M F M F M F" counts 1, 2, 3 and offers on the third F; the menu
    /// then locks the offer and the last F starts again at 1, so it is dismissed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "F M F", "offer offer")] // unlocked by the first full hook of every run
    [InlineData(2, 1, "F M F", "dismissed offer")] // every second run in which the hook fills
    [InlineData(1, 1, "F F", "offer dismissed")] // one offer per run, even when taken
    [InlineData(1, 2, "F F F", "offer offer dismissed")]
    [InlineData(3, 1, "F M F M F M F", "dismissed dismissed offer dismissed")] // the menu locks it but keeps the count
    [InlineData(0, 1, "F M F", "dismissed dismissed")]
    public void The_offer_unlocks_every_Freq_full_hooks_and_is_limited_per_run(int freq, int showPerLevel, string script, string outcomes)
    {
        using var s = new EconomyScene(settings: Tuning.Settings(freq: freq, showPerLevel: showPerLevel));
        s.Ads.Ready.Add(ScriptedAds.ExtraSpaceUnit);
        s.AddHook(-20f);
        s.AddItem(ItemType.Tier2, -4f);
        var seen = new List<string>();

        foreach (var step in script.Split(' '))
        {
            if (step == "M")
            {
                EventService.UI.OnBackToMenu.Raise(s.Sender);
                continue;
            }
            // Emptied before each full hook so that Assert.Single sees only the answer to this
            // one, and fails if there are two answers or none.
            s.Raised.Clear();
            EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);
            seen.Add(Assert.Single(s.Raised) == "ShowExtraSpace" ? "offer" : "dismissed");
        }

        Assert.Equal(outcomes, string.Join(" ", seen));
    }

    /// <summary>
    /// The reward is the smaller of the fish left and the floored cap: 12 fish with a cap of 0.5 x
    /// 10 give 5, and 3 fish give 3. No fish at all means a dismissal, whereas a cap of 0 does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 12, 0, true, "offer 5")] // capped at half the Space level
    [InlineData(0.5f, 10, 3, 0, true, "offer 3")] // no more than the fish left
    [InlineData(0.1f, 5, 3, 0, true, "offer 0")] // a cap of 0 still makes the offer
    [InlineData(0.5f, 10, 0, 4, true, "dismissed")] // only obstacles above: no space for fish that are not there
    [InlineData(0.5f, 10, 0, 0, true, "dismissed")]
    [InlineData(0.5f, 10, 12, 0, false, "dismissed")] // no ad ready
    public void The_offer_grants_the_fish_left_above_up_to_the_cap(float ratio, int spaceLevel, int fish, int obstacles, bool adReady, string outcome)
    {
        using var s = new EconomyScene(user: Tuning.User(space: spaceLevel), settings: Tuning.Settings(freq: 1, ratioCap: ratio));
        if (adReady) s.Ads.Ready.Add(ScriptedAds.ExtraSpaceUnit);
        // Deep enough to have everything above it: the lowest of 12 fish hangs at -22 and the
        // lowest of 4 obstacles at -7.
        var hook = s.AddHook(-50f);
        // The tier cycles through 1 to 5, so the sixth fish is Tier1 again and no obstacle slips
        // in among the fish.
        for (var i = 0; i < fish; i++) s.AddItem((ItemType)(1 + i % 5), -2f * i);
        for (var i = 0; i < obstacles; i++) s.AddItem(ItemType.Tier0, -1f - 2f * i);
        s.AddItem(ItemType.Tier1, -49f, hook.Transform); // caught: not counted

        EventService.Resource.OnSpaceLimitReached.Raise(s.Sender);

        var offered = Assert.Single(s.Raised) == "ShowExtraSpace";
        Assert.Equal(outcome, offered ? $"offer {s.Extra.ExtraSpaceReward.Value}" : "dismissed");
        Assert.Equal(offered ? 1 : 0, s.Extra.ShownThisLevel.Value);
        // The log gives the fish left before the cap is applied: 12 in the first case, though only
        // 5 are offered.
        if (offered) Assert.True(s.Log.Contains($"Remaining Items Left {fish}"));
    }

    [Fact]
    public void Watched_extra_space_adds_the_offered_reward_to_the_run()
    {
        using var s = new EconomyScene();
        s.Resources.LevelSpace.Value = 0;
        // Stands for an earlier offer. The feature holds the amount, while the handler in
        // Resources adds it to LevelSpace, so this value is the link between the two.
        s.Extra.ExtraSpaceReward.Value = 4;

        EventService.Ad.OnExtraSpaceWatched.Raise(s.Sender);

        Assert.Equal(4, s.Resources.LevelSpace.Value);
        Assert.Equal(new[] { "ExtraSpaceReceived", "LevelResourceChanged" }, s.Raised);
        Assert.True(s.Log.Contains("EVENT: Sender >> Resources :: RewardExtraSpace"));
    }
}

[Collection("Scene")]
public class PenaltyTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // the flag alone imposes no penalty
    [InlineData(false, true, false)]
    public void A_user_is_penalised_only_as_a_cheater_while_penalties_are_allowed(bool cheater, bool allow, bool penalised)
    {
        var user = Tuning.User();
        user.Security!.Cheater = cheater;
        var settings = Tuning.Settings();
        settings.Security!.AllowPenalties = allow;
        using var s = new EconomyScene(user: user, settings: settings);
        Assert.Equal(penalised, s.Resources.PanalizedUser());
    }
}

[Collection("Scene")]
public class PenaltyAdTests
{
    [Theory]
    [InlineData(true, true, true, "RewardedBtn Penalty, ToggleInsufficient")] // asked before the price check, even when it then fails
    [InlineData(true, true, false, "ToggleInsufficient")] // no penalty ad ready
    [InlineData(true, false, true, "ToggleInsufficient")] // penalties not allowed
    [InlineData(false, true, true, "ToggleInsufficient")]
    public void A_penalised_user_gets_the_penalty_ad_with_every_upgrade_press(bool cheater, bool allow, bool ready, string raised)
    {
        // 99 is less than the upgrade costs, so the press ends in ToggleInsufficient in every
        // case, and only the penalty ad before it varies.
        var user = Tuning.User(totalCurrency: 99);
        user.Security!.Cheater = cheater;
        var settings = Tuning.Settings();
        settings.Security!.AllowPenalties = allow;
        using var s = new EconomyScene(user: user, settings: settings);
        if (ready) s.Ads.Ready.Add(ScriptedAds.PenaltyUnit);

        EventService.UI.OnSpaceUpgradeBtn.Raise(s.Sender);

        Assert.Equal(raised, string.Join(", ", s.Raised));
        Assert.Equal(ready && cheater && allow ? new[] { ScriptedAds.PenaltyUnit } : Array.Empty<string>(), s.Ads.Shown);
        // The failed purchase must leave the same user record in place with its currency unspent,
        // whether or not an ad was shown.
        Assert.Same(user, Database.UserData);
        Assert.Equal(99, user.Stats!.TotalCurrency);
    }
}
