/*
 * Checks the steering of HookPilot alone, without playing a run. Item builds real ItemView objects
 * in a bare scene, and the tests pass them to SideSpeed with the hook at y = -10, then judge the
 * sign and size of the returned speed. The pilot remembers its target in Chasing between calls,
 * which the second test relies on.
 */
using System.Numerics;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.DevTools.Autoplay;

[Collection("Scene")]
public class HookPilotTests
{
    /// <summary>
    /// Upward speed of the hook in units a second; it sets how long the pilot has to move aside. A
    /// fish 2 units up leaves 2 / 3.6, about 0.56 seconds.
    /// </summary>
    private const float Rise = 3.6f;

    /// <summary>
    /// The last value is the expected sign of the side speed, and 0 means either side will do. In
    /// the case too far aside, the fish is 1.8 units away with 0.1 units of height left, about 0.03
    /// seconds.
    /// </summary>
    public static TheoryData<string, float, (ItemType Type, float X, float Y)[], int> Cases => new()
    {
        { "a fish up to the right", 0f, [(ItemType.Tier2, 1.5f, -8f)], +1 },
        { "a fish up to the left", 0f, [(ItemType.Tier2, -1.5f, -8f)], -1 },
        { "the nearer of two fish", 0f, [(ItemType.Tier1, 1f, -8.5f), (ItemType.Tier5, -1.5f, -6.5f)], +1 },
        { "a fish below is gone: back to the middle", 1f, [(ItemType.Tier2, 2f, -11f)], -1 },
        { "a fish too far aside for the height left: back to the middle", 0.5f, [(ItemType.Tier2, 2.3f, -9.9f)], -1 },
        { "a mine just above, left of the hook: away to the right", 0f, [(ItemType.Tier0, -0.2f, -9.2f)], +1 },
        { "a mine between the hook and a fish above it: around the mine", 0.3f, [(ItemType.Tier0, 0.3f, -9f), (ItemType.Tier3, 0.3f, -6f)], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steers_toward_the_nearest_reachable_fish_above_and_around_mines(string why, float hookX,
        (ItemType Type, float X, float Y)[] items, int expectedSign)
    {
        // Static game state outlives a test, so it is cleared before each scene is built.
        GameStatics.ResetAll();
        var scene = new Scene();
        var views = items.Select((it, i) => Item(scene, it.Type, it.X, it.Y, i)).ToList();
        var speed = new HookPilot().SideSpeed(new Vector2(hookX, -10f), Rise, views);

        if (expectedSign == 0) Assert.True(MathF.Abs(speed) > 0.5f, $"{why}: side speed {speed}");
        else Assert.True(MathF.Sign(speed) == expectedSign && MathF.Abs(speed) > 0.2f, $"{why}: side speed {speed}");
        Assert.InRange(speed, -HookPilot.MaxSideSpeed, HookPilot.MaxSideSpeed);
    }

    [Fact]
    public void Leads_a_swimming_fish_and_forgets_a_caught_one()
    {
        GameStatics.ResetAll();
        var scene = new Scene();
        // Straight above, swimming right at 2 units a second: it is met to the right.
        var fish = Item(scene, ItemType.Tier2, 0f, -7f, 0, patrolSpeed: 2f);
        var pilot = new HookPilot();
        var speed = pilot.SideSpeed(new Vector2(0f, -10f), Rise, [fish]);
        // Multiplying by the patrol direction makes the result positive only when the hook moves
        // the way the fish swims, whichever way that is.
        Assert.True(fish.PatrolDirection * speed > 0.5f, $"swimming {fish.PatrolDirection}, side speed {speed}");
        Assert.Same(fish, pilot.Chasing);

        // The same pilot is asked again, so a target kept from the first call would show.
        fish.StopBehavior();
        pilot.SideSpeed(new Vector2(0f, -10f), Rise, [fish]);
        Assert.Null(pilot.Chasing);
    }

    private static ItemView Item(Scene scene, ItemType type, float x, float y, int index, float patrolSpeed = 0f)
    {
        var o = scene.CreateObject($"Item {index}");
        o.Tag = "Item";
        o.AddComponent(new CircleCollider2D { Radius = GameplayPrefabs.RadiusOf(type) });
        var view = o.AddComponent<ItemView>();
        // Without a speed the patrol list is empty and the item gets no patrol settings; with one,
        // equal range ends pin the speed to that value.
        ItemPatrolProperties[] patrol = patrolSpeed > 0
            ? [new ItemPatrolProperties { Type = type, Range = new FloatRange(-2.3f, 2.3f), Speed = new FloatRange(patrolSpeed, patrolSpeed) }]
            : [];
        view.Initialize(type, null, new ItemMovementConfig(patrol, [], []), new ItemTypeConfig(), y);
        view.Transform.Position = new Vector3(x, y, 0f);
        return view;
    }
}
