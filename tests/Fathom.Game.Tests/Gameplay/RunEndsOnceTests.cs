using System.Numerics;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>A stopped hook takes no catch and no hit, and a run ends, parks and pays once.</summary>
[Collection("Scene")]
public class RunEndsOnceTests
{
    /// <summary>
    /// Returns a run standing still just after its hit, with the revive offer undecided. The caller
    /// owns the scene and must dispose it. Here obstacles[0] is the item that was hit, so tests use
    /// obstacles[1] when they need a live one.
    /// </summary>
    private static RunScene HitRun(out ItemView[] fish, out ItemView[] obstacles)
    {
        var run = new RunScene(reachLevel: 20, spaceLevel: 1, seed: 4, types: GameplayFixture.Chances((ItemType.Tier0, 50), (ItemType.Tier1, 50)));
        // Without this the hook would wait at the bottom for the tutorial to be closed, and the
        // wait for travel would run out of frames.
        GameplayFixture.TutorialSeen();
        run.PressStart();
        fish = run.ItemsOf(i => i.ItemType != ItemType.Tier0);
        obstacles = run.ItemsOf(i => i.ItemType == ItemType.Tier0);
        Assert.True(fish.Length >= 2 && obstacles.Length >= 2, "the seed lays out fish and obstacles");
        // Everything is moved to the left edge at its own depth, so the hook rising at x = 0 meets
        // only the obstacle put back in its way at -16.
        foreach (var item in run.Items.ExistingItemViews) run.Place(item, -2.3f, item.Transform.Position.Y);
        run.Place(obstacles[0], 0f, -16f);
        run.StepUntilTravelling();
        run.Host.StepUntil(() => run.Journal.Count("Player.OnHit") == 1, 300, what: "the hit");
        return run;
    }

    [Fact]
    public void A_fish_and_an_obstacle_swimming_into_a_stopped_hook_change_nothing()
    {
        using var run = HitRun(out var fish, out var obstacles);
        var journal = run.Journal.Events.Count;
        var space = run.Resources.LevelSpace.Value;
        var at = run.Hook.Transform.Position;
        Assert.False(run.Hook.IsTravelling);
        // The collider stays enabled while the hook is stopped, so the checks below prove that
        // contacts are ignored, not that none can happen.
        Assert.True(run.Hook.GetComponent<CircleCollider2D>()!.Enabled);

        // While the revive offer is up, a fish and another obstacle pass right through the hook.
        for (var i = 0; i <= 40; i++)
        {
            // The sweep runs from -1 to 1 in steps of 0.05, with the obstacle mirrored; both are
            // at x = 0 when i is 20.
            var x = -1f + i * 0.05f;
            run.Place(fish[0], x, at.Y);
            run.Place(obstacles[1], -x, at.Y);
            run.Host.Step();
        }

        // An unchanged event count rules out a journalled catch, hit or level end during the
        // sweep.
        Assert.Equal(journal, run.Journal.Events.Count);
        Assert.Equal(space, run.Resources.LevelSpace.Value);
        Assert.Null(fish[0].Transform.Parent);
        Assert.True(fish[0].IsPatrolling);
        Assert.Contains(obstacles[1], run.Items.ExistingItemViews);
        Assert.Equal(at, run.Hook.Transform.Position);

        EventService.Ad.OnReviveDismissed.Raise(run.Level);
        run.Host.StepUntil(() => run.Journal.Count("Player.OnParked") == 1, 200, what: "the parked hook");
        // The wait above stops at the first parking, so these extra frames give a second end or
        // payout time to show itself.
        run.Host.StepFrames(60);
        Assert.Equal(1, run.Journal.Count("Level.OnEnd"));
        Assert.Equal(1, run.Journal.Count("Player.OnParked"));
        Assert.Equal(1, run.Payouts);
    }

    /// <summary>
    /// Each string must equal a case label in the switch below; otherwise no event is raised and
    /// the hook never parks.
    /// </summary>
    public static TheoryData<string> SecondEnds => new() { "revive dismissed twice", "full hook while the offer is dismissed", "top line and a late dismissal" };

    [Theory]
    [MemberData(nameof(SecondEnds))]
    public void A_run_whose_end_is_requested_twice_parks_and_pays_once(string how)
    {
        using var run = HitRun(out var fish, out _);
        var sender = run.Level;
        switch (how)
        {
            case "revive dismissed twice":
                EventService.Ad.OnReviveDismissed.Raise(sender);
                EventService.Ad.OnReviveDismissed.Raise(sender);
                break;
            case "full hook while the offer is dismissed":
                // The last catch of a full hook ends the run in the same frame as the dismissal.
                EventService.Ad.OnReviveDismissed.Raise(sender);
                EventService.Ad.OnExtraSpaceDismissed.Raise(sender);
                break;
            case "top line and a late dismissal":
                // Watching the offer sends the hook up again, so the level ends at the top line
                // and the dismissal that follows is the second request.
                EventService.Ad.OnReviveWatched.Raise(sender);
                run.Host.StepUntil(() => run.Journal.Count("Player.OnOutOfLevel") == 1, 600, what: "the top line");
                EventService.Ad.OnReviveDismissed.Raise(sender);
                break;
        }
        // Waiting for one or more lets two parkings in a single frame reach the exact count below
        // instead of ending in a timeout.
        run.Host.StepUntil(() => run.Journal.Count("Player.OnParked") >= 1, 200, what: "the parked hook");
        run.Host.StepFrames(90);

        Assert.Equal(1, run.Journal.Count("Level.OnEnd"));
        Assert.Equal(1, run.Journal.Count("Player.OnParked"));
        Assert.Equal(1, run.Payouts);
        // The second request must leave a warning that mentions EndLevel, so it is refused visibly
        // and not silently dropped.
        Assert.Contains(run.F.Log.Entries, e => e.Level == Fathom.Engine.Logging.LogLevel.Warning && e.Text.Contains("EndLevel"));
        Assert.Equal(new Vector3(GameplayPrefabs.DefaultParkingPosition, 0f), run.Hook.Transform.Position);
        Assert.NotNull(fish);
    }

    [Fact]
    public void A_hit_dismissed_at_once_reels_up_and_nothing_on_the_way_counts()
    {
        // The flag is set after the constructor has subscribed the handler. That works because the
        // handler reads it when the hit arrives.
        using var run = new RunScene(reachLevel: 20, spaceLevel: 3, seed: 4) { DismissReviveAtOnce = true };
        GameplayFixture.TutorialSeen();
        run.PressStart();
        var obstacle = run.ItemsOf(i => i.ItemType == ItemType.Tier0)[0];
        // All items stand in the hook's column here, and the obstacle goes to -19, below the
        // others, so it is met first and the reeling hook passes through the rest.
        foreach (var item in run.Items.ExistingItemViews) run.Place(item, 0f, item.Transform.Position.Y);
        run.Place(obstacle, 0f, -19f);
        run.StepUntilTravelling();
        run.Host.StepUntil(() => run.Journal.Count("Player.OnParked") == 1, 300, what: "the parked hook");

        Assert.Equal(new[] { "Level.OnStart", "Item.OnObstacleCollected", "Player.OnHit", "Level.OnEnd", "Player.OnParked" },
            run.Journal.Without("Player.OnNewTrackedReach"));
        // The space is still the 3 set at the start; a single catch on the way up would have made
        // it 2 and paid currency.
        Assert.Equal(3, run.Resources.LevelSpace.Value);
        Assert.Equal(0, run.PaidCurrency);
    }
}
