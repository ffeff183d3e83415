/*
 * Checks what the player sees of progress: the strip under the end card, the fish log, the goals
 * with their menu badge, and the best-dive line. WithProgress prepares the user data, adds a
 * ProgressKeeper and starts the content. The tests then raise game events or press buttons, step
 * some frames, and look objects up by name. The names carry a slot number starting at 1, so they
 * have to match the layout exactly.
 */
using System.Numerics;
using Fathom.Engine.UI;
using Fathom.Game.Screens.Layout;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation.Progress;
using Fathom.Game.Progress;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Screens;

namespace Fathom.Game.Tests.Progress;

[Collection("Scene")]
public class ProgressScreensTests
{
    /// <summary>
    /// The order matters: the progress is edited before the scene takes the user, and the keeper is
    /// in place before the content starts.
    /// </summary>
    private static ScreensScene WithProgress(Action<UserData.ProgressData> progress)
    {
        var user = ScreensScene.User();
        progress(user.Progress!);
        var s = new ScreensScene(user: user);
        s.Scene.CreateObject("Progress").AddComponent(new ProgressKeeper { _goalTable = GoalTable.Load(TestPaths.Configs) });
        s.StartContent();
        return s;
    }

    /// <summary>
    /// A player with three runs behind them, so bests can be beaten, and with Tier1 already in the
    /// log, so catching it again is not a discovery.
    /// </summary>
    private static void Veteran(UserData.ProgressData p)
    {
        p.Records = new UserData.RecordsData { DeepestDive = 50, BiggestPayout = 100, MostFishInRun = 4, RunsPlayed = 3, FishCaught = 9 };
        p.Catches!["Tier1"] = new UserData.CatchLogData { Count = 9, DeepestCatch = 44, FirstCaught = new Timestamp(1_766_000_000, 0) };
    }

    // The run's depth, payout and catches; what the strip under the end card then says.
    public static TheoryData<int, int, ItemType[], string?, string[]> Runs => new()
    {
        { 60, 80, [ItemType.Tier1, ItemType.Tier4], "New record!", [nameof(ItemType.Tier4)] },
        { 40, 150, [ItemType.Tier1], "New record!", [] },
        { 40, 50, [ItemType.Tier1, ItemType.Tier2, ItemType.Tier5], "First catch!", [nameof(ItemType.Tier2), nameof(ItemType.Tier5)] },
        { 50, 100, [ItemType.Tier1, ItemType.Tier0], null, [] },
    };

    /// <summary>
    /// The rows are measured against a best dive of 50, payout of 100 and 4 fish. A dive of 60 or a
    /// payout of 150 is a record, and the record headline wins even when Tier4 is also new.
    /// Matching 50 and 100 exactly beats nothing, and Tier0 is no discovery, so the strip stays
    /// hidden. No row has more than 4 catches, so the fish record plays no part.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_end_screen_marks_first_catches_new_and_a_beaten_best_a_new_record(int depth, int payout, ItemType[] catches, string? headline, string[] fresh)
    {
        using var s = WithProgress(Veteran);
        s.OnMainThread(() =>
        {
            EventService.Level.OnStart.Raise(s.Sender);
            // Depth goes down in Y, so the reach is raised as a negative number.
            EventService.Player.OnNewTrackedReach.Raise(s.Sender, -depth);
            foreach (var type in catches)
                EventService.Resource.OnCollectedItemValueProccessed.Raise(s.Sender, type, 10, new Vector2(0, -depth + 1));
            s.Resources.LevelCurrency.Value = payout;
            EventService.Level.OnEnd.Raise(s.Sender);
            EventService.Player.OnParked.Raise(s.Sender);
        });
        s.Frames(20);

        var strip = s.Scene.Find("EndDiscoveries")!;
        Assert.Equal(headline is not null, strip.ActiveInHierarchy);
        // With nothing to announce the whole strip is off, and its contents don't matter.
        if (headline is null) return;
        Assert.Equal(headline, s.Scene.Find("EndDiscoveriesRibbonText")!.GetComponent<Text>()!.Content);
        var records = s.Scene.Find("EndRecords")!;
        Assert.Equal(headline == "New record!", records.ActiveInHierarchy);
        // Each slot's picture is a child with the same number, so EndNewFish2 holds
        // EndNewFishPicture2. Hidden slots are skipped, and what is left must match the expected
        // fish in order.
        var shown = Enumerable.Range(1, 5).Select(i => s.Scene.Find($"EndNewFish{i}")!).Where(o => o.ActiveInHierarchy)
            .Select(o => o.Transform.Find(o.Name.Replace("EndNewFish", "EndNewFishPicture"))!.SceneObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(fresh.Select(t => ProgressScreens.SpriteOf(Enum.Parse<ItemType>(t))), shown);
    }

    [Fact]
    public void The_fish_log_shows_caught_types_by_name_and_the_others_as_dark_silhouettes()
    {
        using var s = WithProgress(Veteran);
        s.Frames(30);
        s.Press("BtnFishLog");
        s.Frames(30);
        Assert.True(s.Scene.Find("FishLog")!.ActiveInHierarchy);
        // LogOrder counts from 0 and the slot names from 1.
        for (var i = 0; i < FishNames.LogOrder.Count; i++)
        {
            var caught = FishNames.LogOrder[i] == ItemType.Tier1;
            var name = s.Scene.Find($"FishLogName{i + 1}")!.GetComponent<Text>()!.Content;
            var picture = s.Scene.Find($"FishLogPicture{i + 1}")!.GetComponent<Image>()!;
            Assert.Equal(caught ? FishNames.Name(ItemType.Tier1) : "???", name);
            Assert.Equal(caught ? Color.White : FishLogView.Silhouette, picture.Color);
            Assert.Equal(caught, s.Scene.Find($"FishLogCountPill{i + 1}")!.ActiveInHierarchy);
        }
        // Slot 1 is named outright, which relies on Tier1 coming first in LogOrder. The 9 is the
        // count given by Veteran.
        Assert.Equal("x9", s.Scene.Find("FishLogCount1")!.GetComponent<Text>()!.Content);
        s.Press("BtnCloseFishLog");
        s.Frames(30);
        Assert.False(s.Scene.Find("FishLog")!.ActiveInHierarchy);
        // A null answer means that nothing blocks the button, so the closed log no longer covers
        // the menu.
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));
    }

    [Fact]
    public void Only_a_met_goal_offers_its_claim_and_the_menu_badge_counts_the_met_ones()
    {
        // Progress of 3 of 3 and 31 of 30 are both met, so overshooting counts, while 7 of 20 is
        // not. That makes 2 on the badge.
        using var s = WithProgress(p => p.Goals =
        [
            new() { Kind = nameof(GoalKind.PlayRuns), Target = 3, Progress = 3, Reward = 40 },
            new() { Kind = nameof(GoalKind.CatchFish), Target = 20, Progress = 7, Reward = 50 },
            new() { Kind = nameof(GoalKind.ReachDepth), Target = 30, Progress = 31, Reward = 60 },
        ]);
        s.Frames(30);
        Assert.True(s.Scene.Find("GoalsBadgeDot")!.ActiveInHierarchy);
        Assert.Equal("2", s.Scene.Find("GoalsBadgeNumber")!.GetComponent<Text>()!.Content);
        s.Press("BtnGoals");
        s.Frames(30);
        foreach (var (row, met) in new[] { (1, true), (2, false), (3, true) })
        {
            Assert.Equal(met, s.Scene.Find($"BtnClaimGoal{row}")!.ActiveInHierarchy);
            // The claim button and the reward pill take turns, so a row shows exactly one of them.
            Assert.Equal(!met, s.Scene.Find($"GoalRewardPill{row}")!.ActiveInHierarchy);
        }
        Assert.Equal("7 / 20", s.Scene.Find("GoalAmount2")!.GetComponent<Text>()!.Content);
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnClaimGoal1"));
    }

    /// <summary>
    /// A best of 0 means there is no earlier dive to mark, so the line must stay hidden during the
    /// run too.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    public void During_a_run_a_dotted_line_marks_the_deepest_dive_so_far_and_leaves_with_the_run(int best)
    {
        using var s = WithProgress(p => p.Records!.DeepestDive = best);
        // Borrows a sprite already in the scene, as the marker needs one to draw with.
        var pixel = s.Scene.Find("LevelCurrencyPill")!.GetComponent<Image>()!.Sprite!;
        var marker = BestDiveMarker.Create(s.Scene, pixel);
        var parts = marker.Transform.Children.Select(c => c.SceneObject).ToList();
        // The parts are checked by their own active flag, so a hidden parent can't make the test
        // pass.
        Assert.All(parts, p => Assert.False(p.ActiveSelf));

        s.OnMainThread(() => EventService.Level.OnStart.Raise(s.Sender));
        s.Frames(2);
        Assert.All(parts, p => Assert.Equal(best > 0, p.ActiveSelf));
        if (best > 0)
        {
            // The marker sits at world Y -50 for a best of 50 m.
            Assert.Equal(-best, marker.Transform.Position.Y);
            Assert.Equal($"Best {best} m", marker.Label!.Content);
            // More than five children show that the line is made of many dots and isn't a single
            // piece.
            Assert.True(marker.Transform.Find("BestDiveLine")!.Children.Count > 5);
        }
        s.OnMainThread(() => EventService.UI.OnBackToMenu.Raise(s.Sender));
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
    }
}
