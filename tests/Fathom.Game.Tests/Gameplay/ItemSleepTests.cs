/*
 * Plays the same seeded run twice, once with SleepFarItems off and once with it on, and demands
 * equal results. Play drives a RunScene for a fixed number of frames and notes the state of every
 * item near the view or the hook, together with the journal of events and the final state of all
 * items. State writes an item as text, so that whole runs can be compared as lists of strings and
 * a mismatch shows the frame and the item.
 */
using System.Globalization;
using Fathom.Game.Configs;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>The same run with and without far items asleep: what the player sees or the hook touches must not differ.</summary>
[Collection("Scene")]
public class ItemSleepTests
{
    private const int Frames = 1500;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void Far_items_sleep_yet_everything_in_view_or_near_the_hook_and_every_catch_and_hit_match(int seed)
    {
        var awake = Play(seed, sleep: false);
        var asleep = Play(seed, sleep: true);

        // Equal results prove nothing unless some item slept in one run and none in the other, so
        // both are checked first.
        Assert.True(asleep.MostAsleep > 0, "no item ever slept, so nothing was compared");
        Assert.Equal(0, awake.MostAsleep);
        Assert.Empty(asleep.AsleepWhereSeen);
        Assert.Equal(awake.Events, asleep.Events);
        Assert.Equal(awake.Seen, asleep.Seen);
        // Woken at the end, the far ones stand exactly where they would have.
        Assert.Equal(awake.Final, asleep.Final);
    }

    private sealed record Outcome(List<string> Events, List<string> Seen, List<string> AsleepWhereSeen, List<string> Final, int MostAsleep);

    private static Outcome Play(int seed, bool sleep)
    {
        var tuning = GameplayConfigs.Load(TuningAssetTests.ConfigDirectory());
        using var run = new RunScene(reachLevel: 400, spaceLevel: 40, seed: seed, movement: tuning.ItemMovement,
            playerMovement: GameplayFixture.Movement(acceleration: 0.4f, verticalSpeed: 6f, outOfLevelY: 0f, pathDuration: 1f));
        run.DismissReviveAtOnce = true;
        // Set before the start, so the choice holds from the first frame; it is the only
        // difference between the two runs.
        run.Items.SleepFarItems = sleep;
        run.PressStart();
        var seen = new List<string>();
        var wrong = new List<string>();
        var mostAsleep = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            run.Host.Step();
            var view = run.CameraComponent.ViewRect;
            var hookY = run.Hook.Transform.Position.Y;
            var items = run.Items.ExistingItemViews;
            mostAsleep = Math.Max(mostAsleep, items.Count(i => i.IsAsleep));
            foreach (var item in items)
            {
                var y = item.Transform.Position.Y;
                // An item counts as near within one unit of the view's lower edge Y or upper edge
                // Bottom, or less than 6 units from the hook. With the hook at -50, an item at
                // -55.5 is compared even if it is off screen.
                var near = (y >= view.Y - 1f && y <= view.Bottom + 1f) || MathF.Abs(y - hookY) < 6f;
                if (!near) continue;
                seen.Add($"{frame}: {State(item)}");
                // A sleeping item in this zone is an error even when its state happens to match.
                if (item.IsAsleep) wrong.Add($"{frame}: {State(item)}");
            }
        }
        // Waking brings a sleeping item up to date, so the final states can be compared for far
        // items too.
        foreach (var item in run.Items.ExistingItemViews) item.Wake();
        var final = run.Items.ExistingItemViews.Select(State).ToList();
        return new Outcome(run.Journal.Events.ToList(), seen, wrong, final, mostAsleep);
    }

    // Bit-exact: the round-trip format of every float.
    private static string State(ItemView item)
    {
        // LaidOutY tells apart items of the same name, and PatrolDirection tells apart two that
        // stand at one spot but head opposite ways.
        var t = item.Transform;
        return string.Create(CultureInfo.InvariantCulture,
            $"{item.SceneObject.Name}#{item.LaidOutY} {t.Position.X:R},{t.Position.Y:R} rot {t.LocalRotation:R} scale {t.LocalScale.X:R} {item.PatrolDirection}");
    }
}
