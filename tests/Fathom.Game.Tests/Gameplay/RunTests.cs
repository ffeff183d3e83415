/*
 * Plays whole runs in RunScene and compares the recorded events with an exact expected list. The
 * first test goes through the tutorial, two catches, a hit, a watched revive, a steered catch and
 * the parking, then starts a second run in the same scene. The second test fills the hook and lets
 * the run end without an offer. Both place the items by hand after the start press, since the
 * layout only exists from then on.
 */
using System.Numerics;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

[Collection("Scene")]
public class RunTests
{
    [Fact]
    public void A_whole_run_from_the_start_to_the_parked_hook()
    {
        using var run = new RunScene(reachLevel: 20, spaceLevel: 5, seed: 4);
        // Remembered before the drop, because parking must bring the hook back to this place.
        var start = run.Hook.Transform.Position;
        run.PressStart();

        var fish = run.ItemsOf(i => i.ItemType != ItemType.Tier0);
        var obstacles = run.ItemsOf(i => i.ItemType == ItemType.Tier0);
        Assert.Equal(9, run.Items.ExistingItemViews.Count);   // bands at -2 .. -18
        Assert.True(fish.Length >= 3 && obstacles.Length >= 1, "the seed lays out fish and an obstacle");
        var (a, b, c, o) = (fish[0], fish[1], fish[2], obstacles[0]);
        // All nine items go to the left edge first; the four that matter are then put back at
        // chosen depths. Rising from -20, the hook meets a at -17, b at -14 and the obstacle at
        // -11.
        foreach (var other in run.Items.ExistingItemViews) run.Place(other, -2.3f, other.Transform.Position.Y);
        run.Place(a, 0f, -17f);
        run.Place(b, 0f, -14f);
        run.Place(o, 0f, -11f);
        // Off the centre line, so this fish can only be caught if steering works.
        run.Place(c, 1.2f, -6f);

        // The first run shows the tutorial at the bottom and waits for it to be closed.
        run.Host.StepUntil(() => run.Journal.Count("UI.OnToggleTutorial") == 1, 120, what: "the tutorial");
        // Half the point is the waiting: after 30 more frames the hook must still be at the bottom
        // with the bobber hidden.
        run.Host.StepFrames(30);
        Assert.Equal(new Vector3(0f, -20f, 0f), run.Hook.Transform.Position);
        Assert.False(run.Hook.IsTravelling);
        Assert.False(run.Rig.BobberView.SceneObject.ActiveSelf);
        // The same event opens and closes the tutorial, which is why it appears twice in the
        // expected list.
        EventService.UI.OnToggleTutorial.Raise(run.Level);
        run.StepUntilTravelling();
        Assert.True(run.Rig.BobberView.SceneObject.ActiveSelf);

        run.Host.StepUntil(() => run.Journal.Count("Player.OnHit") == 1, 300, what: "the hit");
        // A caught fish becomes a child of the hook, so the parent shows who holds it.
        Assert.Same(run.Hook.Transform, a.Transform.Parent);
        Assert.Same(run.Hook.Transform, b.Transform.Parent);
        Assert.DoesNotContain(o, run.Items.ExistingItemViews);
        // The obstacle leaves the item list at the hit, but its object is only checked as
        // destroyed after one more step.
        run.Host.Step();
        Assert.True(o.SceneObject.IsDestroyed);
        // Two catches take the space from 5 to 3; the obstacle uses none.
        Assert.Equal(3, run.Resources.LevelSpace.Value);

        // The revive offer is watched after a while; the rise builds up again from a standstill.
        run.Host.StepFrames(30);
        EventService.Ad.OnReviveWatched.Raise(run.Level);
        Assert.True(run.Hook.IsTravelling);
        // The speed right after the event is already one frame's share of the build-up: the full
        // speed of 4 times Dt / 0.4. A hook that kept its old speed would fail here.
        Assert.Equal(4f * GameplayFixture.Dt / 0.4f, run.Hook.currentVerticalSpeed, 4);

        // Steer right to the last fish with a drag, then let go.
        var pointerX = 300f;
        run.Host.Input = new InputSnapshot(true, new Vector2(pointerX, 1200));
        // The depth limit ends the loop below the fish at -6 even if steering does nothing, so a
        // broken drag fails an assertion instead of looping on.
        while (run.Hook.Transform.Position.X < 1.1f && run.Hook.Transform.Position.Y < -7f)
        {
            // The pointer must keep moving to steer, so it advances 8 pixels before each frame.
            run.Host.Input = new InputSnapshot(true, new Vector2(pointerX += 8, 1200));
            run.Host.Step();
        }
        // Released at the last pointer position, so letting go adds no sideways movement of its
        // own.
        run.Host.Input = new InputSnapshot(false, new Vector2(pointerX, 1200));
        run.Host.StepUntil(() => c.Transform.Parent != null, 120, what: "the steered catch");
        Assert.Same(run.Hook.Transform, c.Transform.Parent);
        // The hook must keep its sideways place after the release and not swing back to the centre
        // before the catch.
        Assert.True(run.Hook.Transform.Position.X > 0.6f);
        run.Host.StepUntil(() => run.Journal.Count("Player.OnParked") == 1, 600, what: "the parked hook");
        var expected = new[]
        {
            "Level.OnStart", "UI.OnToggleTutorial", "UI.OnToggleTutorial",
            $"Item.OnItemCollected:{a.ItemType}", $"Item.OnItemCollected:{b.ItemType}",
            "Item.OnObstacleCollected", "Player.OnHit",
            $"Item.OnItemCollected:{c.ItemType}",
            "Player.OnOutOfLevel", "Level.OnEnd", "Player.OnParked",
        };
        Assert.Equal(expected, run.Journal.Without("Player.OnNewTrackedReach"));

        // The reach: the negated level before the drop, then every whole number on the way up.
        var reach = run.Journal.Events.Where(e => e.StartsWith("Player.OnNewTrackedReach:")).Select(e => int.Parse(e.Split(':')[1])).ToList();
        // Range takes a count as its second argument: 21 numbers from -20 end at 0, with no gap or
        // repeat allowed.
        Assert.Equal(Enumerable.Range(-20, 21), reach);
        // Index 1 puts the first reach event directly after Level.OnStart.
        Assert.Equal(1, run.Journal.Events.IndexOf("Player.OnNewTrackedReach:-20"));

        Assert.Equal(new Vector3(start.X, start.Y, 0f), run.Hook.Transform.Position);
        Assert.False(run.Rig.BobberView.SceneObject.ActiveSelf);
        Assert.Equal(1, run.Payouts);
        // Only the three fish are paid, at ten times their tier's numeric value; being stopped by
        // the obstacle takes nothing away.
        Assert.Equal(10 * ((int)a.ItemType + (int)b.ItemType + (int)c.ItemType), run.PaidCurrency);
        // The list is empty as soon as the hook is parked, while the objects themselves are
        // checked after one more step.
        Assert.Empty(run.Items.ExistingItemViews);
        run.Host.Step();
        Assert.Empty(run.Scene.FindAllWithTag("Item"));
        Assert.True(c.SceneObject.IsDestroyed);
        Assert.InRange(run.Camera.Position.Y, -1f, 0f);

        // The second run with the same save file shows no tutorial.
        run.Journal.Events.Clear();
        run.PressStart();
        run.StepUntilTravelling(80);
        Assert.Equal(0, run.Journal.Count("UI.OnToggleTutorial"));
    }

    [Fact]
    public void A_full_hook_with_no_offer_ends_the_run_and_reels_up()
    {
        using var run = new RunScene(reachLevel: 12, spaceLevel: 2, seed: 9,
            types: GameplayFixture.Chances((ItemType.Tier2, 100)), spawn: new Fathom.Game.Configs.ItemSpawnConfig(-3, 3));
        GameplayFixture.TutorialSeen();
        run.PressStart();
        // Every fish is in the hook's path, so only the limit of 2 can stop further catches.
        foreach (var item in run.Items.ExistingItemViews) run.Place(item, 0f, item.Transform.Position.Y);
        run.Host.StepUntil(() => run.Journal.Count("Player.OnParked") == 1, 600, what: "the parked hook");

        // Exactly two catches, although the hook passes more fish while reeling up.
        Assert.Equal(new[]
        {
            "Level.OnStart", "Item.OnItemCollected:Tier2", "Item.OnItemCollected:Tier2", "Resource.OnSpaceLimitReached",
            "Level.OnEnd", "Player.OnParked",
        }, run.Journal.Without("Player.OnNewTrackedReach"));
        Assert.Equal(0, run.Resources.LevelSpace.Value);
        Assert.Equal(1, run.Payouts);
    }
}
