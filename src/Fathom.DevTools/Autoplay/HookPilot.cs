using System.Numerics;
using Fathom.Game.Gameplay;
using Fathom.Game;

namespace Fathom.DevTools.Autoplay;

/// <summary>
/// Where the rising hook should go sideways, judged from what the screen shows: the nearest fish above it
/// that it can still reach, and every mine close above it, each where it will be when the hook gets there.
/// </summary>
internal sealed class HookPilot
{
    /// <summary>The water fish swim in, either side of the middle.</summary>
    public const float Lane = 2.3f;
    /// <summary>Sideways speed the pilot asks for at most, world units a second.</summary>
    public const float MaxSideSpeed = 3.5f;

    private const float LookAhead = 5f;
    private const float MineLookAhead = 3f;
    private const float HookRadius = 0.24f;
    private const float MineMargin = 0.3f;
    private const float Gain = 3f;
    private const float SlowestRise = 1f;
    private const float Step = 0.1f;

    /// <summary>The fish being chased, if any (for tests and the log).</summary>
    public ItemView? Chasing { get; private set; }

    /// <summary>The sideways speed to ask for now.</summary>
    public float SideSpeed(Vector2 hook, float riseSpeed, IReadOnlyList<ItemView> items)
    {
        var rise = MathF.Max(riseSpeed, SlowestRise);
        Chasing = NearestReachableFish(hook, rise, items);
        var wanted = Chasing is { } fish ? Predict(fish, (Y(fish) - hook.Y) / rise) : 0f;
        var best = SafestNear(wanted, hook, rise, items);
        return Math.Clamp(Gain * (best - hook.X), -MaxSideSpeed, MaxSideSpeed);
    }

    private static ItemView? NearestReachableFish(Vector2 hook, float rise, IReadOnlyList<ItemView> items)
    {
        ItemView? best = null;
        var bestDy = float.MaxValue;
        foreach (var item in items)
        {
            if (item.ItemType == ItemType.Tier0 || !IsLoose(item)) continue;
            var dy = Y(item) - hook.Y;
            if (dy < 0f || dy > LookAhead) continue;
            var t = dy / rise;
            var gap = MathF.Abs(Predict(item, t) - hook.X) - RadiusOf(item) - HookRadius;
            if (gap > MaxSideSpeed * 0.8f * t) continue;
            if (dy < bestDy || (dy - bestDy < 0.3f && best != null && item.ItemType > best.ItemType))
            {
                best = item;
                bestDy = dy;
            }
        }
        return best;
    }

    /// <summary>The lane position nearest the wanted one that no mine close above will be at when the hook is.</summary>
    private static float SafestNear(float wanted, Vector2 hook, float rise, IReadOnlyList<ItemView> items)
    {
        var best = wanted;
        var bestCost = float.MaxValue;
        for (var x = -Lane; x <= Lane + 1e-3f; x += Step)
        {
            var cost = MathF.Abs(x - wanted) + 0.1f * MathF.Abs(x - hook.X);
            foreach (var item in items)
            {
                if (item.ItemType != ItemType.Tier0 || !IsLoose(item)) continue;
                var dy = Y(item) - hook.Y;
                if (dy < -0.5f || dy > MineLookAhead) continue;
                var t = MathF.Max(dy, 0f) / rise;
                // Where the hook can be by then on its way to x.
                var hookX = hook.X + Math.Clamp(x - hook.X, -MaxSideSpeed * t, MaxSideSpeed * t);
                if (MathF.Abs(hookX - Predict(item, t)) < RadiusOf(item) + HookRadius + MineMargin)
                    cost += 100f / (1f + MathF.Max(dy, 0f));
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = x;
            }
        }
        return best;
    }

    /// <summary>Where an item will be after t seconds of its patrol, turning at the lane's edges.</summary>
    private static float Predict(ItemView item, float t)
    {
        var x = item.Transform.Position.X;
        if (!item.IsPatrolling) return x;
        x += item.PatrolDirection * item.PatrolSpeed * t;
        var width = 2f * Lane;
        var u = (x + Lane) % (2f * width);
        if (u < 0f) u += 2f * width;
        return (u <= width ? u : 2f * width - u) - Lane;
    }

    private static bool IsLoose(ItemView item) =>
        !item.SceneObject.IsDestroyed && item.Collider is { Enabled: true };

    private static float RadiusOf(ItemView item) => item.Collider?.Radius ?? 0.3f;

    private static float Y(ItemView item) => item.Transform.Position.Y;
}
