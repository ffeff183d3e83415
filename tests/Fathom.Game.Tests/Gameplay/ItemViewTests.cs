/*
 * Checks how an ItemView patrols, bobs, jiggles and is caught, by stepping a headless scene frame
 * by frame and reading the transform. Movement builds the config for one item type and Item places
 * an item with it in the fixture's scene. Each test creates its objects first, then calls
 * Scene.Activate, then steps the host. Tests that need an exact starting place set it after
 * activation. The busy state is a static counter in BufferService, so the test that raises it puts
 * it back to zero.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// static state such as BufferService is shared by the whole process.
/// </summary>
[Collection("Scene")]
public class ItemViewTests
{
    /// <summary>
    /// Speed, jiggle angle and jiggle speed get ranges with equal ends, so they are fixed numbers
    /// and a test can count frames. The patrol range stays -2 to 2. The start direction is not
    /// configured here, so tests read PatrolDirection. An angle of 0 also switches Jiggle off.
    /// </summary>
    private static ItemMovementConfig Movement(ItemType type, float speed = 1f, bool bob = false, float jiggleAngle = 0f,
        float jiggleSpeed = 0.25f, bool jiggleAfterCollected = false) => new(
        new[] { new ItemPatrolProperties { Type = type, Range = new FloatRange(-2f, 2f), Speed = new FloatRange(speed, speed) } },
        new[] { new ItemBobbingProperties { Type = type, Bob = bob, Amplitude = 0.2f, Frequancy = 1f } },
        new[]
        {
            new ItemJiggleProperties
            {
                Type = type, Jiggle = jiggleAngle != 0f, JiggleAfterCollected = jiggleAfterCollected,
                Angle = new FloatRange(jiggleAngle, jiggleAngle), Speed = new FloatRange(jiggleSpeed, jiggleSpeed),
            },
        });

    /// <summary>
    /// Must run before Scene.Activate: the renderer and collider are added ahead of the view, and
    /// Initialize hands over the config before the first frame.
    /// </summary>
    private static ItemView Item(GameplayFixture f, ItemType type, ItemMovementConfig movement, float y = -5f, string name = "Item")
    {
        var o = f.Scene.CreateObject(name);
        o.Tag = "Item";
        o.AddComponent<SpriteRenderer>();
        o.AddComponent(new CircleCollider2D { Radius = 0.3f });
        var view = o.AddComponent<ItemView>();
        view.Initialize(type, null, movement, new ItemTypeConfig(), y);
        return view;
    }

    [Fact]
    public void A_patrol_of_minus_two_to_two_at_speed_one_turns_at_the_bound_and_is_back_at_the_other_about_four_seconds_later()
    {
        using var f = new GameplayFixture();
        var item = Item(f, ItemType.Tier1, Movement(ItemType.Tier1));
        f.Scene.Activate();
        item.Transform.Position = new Vector3(0, -5, 0);
        var dir = item.PatrolDirection;

        var (firstTurn, xBefore, xAtTurn) = StepUntilTurn(f, item);
        Assert.InRange(firstTurn, 118, 122); // two units at one unit per second
        Assert.True(dir * xBefore < 2f && dir * xAtTurn >= 2f, $"turned going {dir} at x {xAtTurn}, from {xBefore}");

        // The way back covers the full width, 4 units at 1 unit per second, so about 240 frames.
        // The allowed 3.95 to 4.05 s is 237 to 243 frames, which leaves room for overshoot at both
        // bounds.
        var (secondTurn, _, xBack) = StepUntilTurn(f, item);
        Assert.True(-dir * xBack >= 2f);
        Assert.InRange(secondTurn * GameplayFixture.Dt, 3.95f, 4.05f);
        Assert.Equal(dir, item.PatrolDirection);
        Assert.Equal(dir, MathF.Sign(item.Transform.LocalScale.X)); // it faces the way it swims
    }

    /// <summary>
    /// Counts frames from the call, not from the start of the test, and returns x on both sides of
    /// the step that flipped the direction, so the caller can check that the bound lies between
    /// them. Gives up after 999 steps instead of looping forever.
    /// </summary>
    private static (int frames, float xBefore, float xAtTurn) StepUntilTurn(GameplayFixture f, ItemView item)
    {
        var dir = item.PatrolDirection;
        for (var frame = 1; frame < 1000; frame++)
        {
            var before = item.Transform.Position.X;
            f.Host.Step();
            if (item.PatrolDirection != dir) return (frame, before, item.Transform.Position.X);
        }
        throw new InvalidOperationException("the item never turned");
    }

    [Fact]
    public void An_item_beyond_its_range_turns_at_once_when_heading_out_and_walks_back_when_heading_in()
    {
        using var f = new GameplayFixture();
        // The start direction varies between items, so twelve are made to find one heading each
        // way; First throws if either is missing.
        var items = Enumerable.Range(0, 12).Select(i => Item(f, ItemType.Tier2, Movement(ItemType.Tier2), name: $"Item {i}")).ToList();
        f.Scene.Activate();
        var outward = items.First(i => i.PatrolDirection == 1);
        var inward = items.First(i => i.PatrolDirection == -1);
        outward.Transform.Position = inward.Transform.Position = new Vector3(3, -5, 0);

        f.Host.Step();
        Assert.Equal(-1, outward.PatrolDirection);
        Assert.Equal(-1, inward.PatrolDirection);
        // With the step above this makes 60 frames, or 1 unit, which takes the inward item from 3
        // to the bound at 2. It has to keep its direction there, because a bound turns only an
        // item that is heading out.
        f.Host.StepFrames(59);
        Assert.InRange(inward.Transform.Position.X, 1.99f, 2.01f);
        Assert.Equal(-1, inward.PatrolDirection);
    }

    [Fact]
    public void Bobbing_recomputes_the_height_so_a_tilted_item_never_drifts_while_one_without_drifts()
    {
        using var f = new GameplayFixture();
        // Both items tilt by the same angle and differ only in bobbing, so any difference in
        // height comes from it. The bobbing one must stay within its amplitude of 0.2 around -5.
        var bobbing = Item(f, ItemType.Tier3, Movement(ItemType.Tier3, bob: true, jiggleAngle: 30f), name: "bobbing");
        var drifting = Item(f, ItemType.Tier3, Movement(ItemType.Tier3, bob: false, jiggleAngle: 30f), name: "drifting");
        f.Scene.Activate();
        f.Host.StepFrames(50);
        Assert.InRange(bobbing.Transform.Position.Y, -5.2f, -4.8f);
        Assert.NotEqual(-5f, bobbing.Transform.Position.Y);
        Assert.NotEqual(0f, drifting.Transform.Rotation);
        // Nothing resets the height here, so travel along the tilted axis adds up: 50 frames cover
        // about 0.83 units, enough to leave -5 by more than 0.1.
        Assert.True(MathF.Abs(drifting.Transform.Position.Y + 5f) > 0.1f, $"y {drifting.Transform.Position.Y}");
        Assert.Equal(0f, drifting.Transform.Position.Z);
    }

    [Fact]
    public void While_busy_patrol_and_bobbing_stand_still_and_jiggling_goes_on()
    {
        using var f = new GameplayFixture();
        var item = Item(f, ItemType.Tier4, Movement(ItemType.Tier4, bob: true, jiggleAngle: 12f, jiggleSpeed: 1f));
        f.Scene.Activate();
        f.Host.StepFrames(5);
        // Any count above zero would do for a busy state; the position is read after this with no
        // step between, so it is the exact place to hold.
        BufferService.bufferRequests = 1;
        var at = item.Transform.Position;
        var angles = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            f.Host.Step();
            angles.Add(item.Transform.Rotation);
        }
        Assert.Equal(at, item.Transform.Position);
        // Counting distinct angles shows that the jiggle really advances, where comparing only the
        // first and last angle could miss a swing that returned.
        Assert.True(angles.Count > 15);
        BufferService.bufferRequests = 0;
        f.Host.Step();
        Assert.NotEqual(at, item.Transform.Position);
    }

    [Fact]
    public void Only_a_travelling_hook_catches_a_fish_which_then_hangs_below_it()
    {
        using var f = new GameplayFixture();
        // Zero acceleration gives full speed at once, and 0.01 units per second keeps the hook
        // touching the fish. The top line at 100 is out of reach.
        var hook = f.Hook(new Vector2(0, -5.2f), GameplayFixture.Movement(acceleration: 0f, verticalSpeed: 0.01f, outOfLevelY: 100));
        var stranger = f.Scene.CreateObject("Stranger");
        stranger.AddComponent(new Rigidbody2D());
        stranger.AddComponent(new CircleCollider2D { Radius = 0.3f });
        stranger.Transform.Position = new Vector3(0, -5, 0);
        var fish = Item(f, ItemType.Tier2, Movement(ItemType.Tier2, speed: 0f));
        var caught = new List<Vector2>();
        // The view only reports the catch; this listener stops the fish, as the receiver of the
        // callback is expected to do.
        fish.OnItemCollected = (v, p) => { caught.Add(p); v.StopBehavior(); };
        f.Scene.Activate();
        fish.Transform.Position = new Vector3(0, -5, 0);

        f.Host.StepFrames(3); // the stranger touches it, and the hook is not travelling yet
        Assert.Empty(caught);
        Assert.Null(fish.Transform.Parent);

        hook.StartTravel();
        f.Host.Step();
        // Exactly one report, although the hook had been overlapping the fish before it began to
        // travel.
        var p = Assert.Single(caught);
        Assert.Same(hook.Transform, fish.Transform.Parent);
        var h = hook.Transform.Position;
        Assert.Equal(h.Y - 0.5f, p.Y, 4);
        Assert.InRange(p.X - h.X, -0.5f, 0.5f);
        Assert.False(fish.Collider!.Enabled);
        Assert.False(fish.IsPatrolling);

        f.Host.StepFrames(30); // it goes where the hook goes
        Assert.Equal(hook.Transform.Position.Y - 0.5f, fish.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_caught_fish_keeps_its_angle_unless_it_jiggles_after_the_catch()
    {
        using var f = new GameplayFixture();
        var still = Item(f, ItemType.Tier1, Movement(ItemType.Tier1, jiggleAngle: 10f, jiggleSpeed: 1f, jiggleAfterCollected: false), name: "still");
        var lively = Item(f, ItemType.Tier1, Movement(ItemType.Tier1, jiggleAngle: 10f, jiggleSpeed: 1f, jiggleAfterCollected: true), name: "lively");
        f.Scene.Activate();
        f.Host.StepFrames(7);
        // StopBehavior is called directly, so no hook is needed to put both fish into the caught
        // state.
        still.StopBehavior();
        lively.StopBehavior();
        var angle = still.Transform.Rotation;
        // A precondition: at angle 0 the later comparison could not tell a kept angle from one
        // reset to level.
        Assert.NotEqual(0f, angle);
        var livelyAngle = lively.Transform.Rotation;
        f.Host.StepFrames(10);
        Assert.Equal(angle, still.Transform.Rotation);
        Assert.NotEqual(livelyAngle, lively.Transform.Rotation);
    }
}
