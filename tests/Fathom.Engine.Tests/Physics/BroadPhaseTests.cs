/*
 * Checks the search for colliding pairs from two sides: it must compare few pairs in a large
 * scene, and it must still find every overlap. The first test bounds the candidate count around
 * one moving body among ten thousand still circles. The second compares the pair count of each
 * frame with a plain check of all pairs.
 */
using System.Numerics;

namespace Fathom.Engine.Tests.Physics;

[Collection("Scene")]
public class BroadPhaseTests
{
    [Fact]
    public void Ten_thousand_items_in_bands_give_the_hook_only_its_neighbours_to_compare()
    {
        var scene = new Scene();
        for (var i = 0; i < 10_000; i++)
        {
            var item = scene.CreateObject($"item{i}");
            item.Transform.Position = new Vector3((i % 7) * 0.6f - 2f, -i * 0.5f, 0);
            item.AddComponent(new CircleCollider2D { Radius = 0.3f });
        }
        var hook = scene.CreateObject("hook");
        hook.Transform.Position = new Vector3(0, -2500, 0);
        hook.AddComponent(new Rigidbody2D { Velocity = new Vector2(0, 3) });
        hook.AddComponent(new CircleCollider2D { Radius = 0.3f });
        scene.Activate();
        var physics = Physics2D.For(scene);

        for (var frame = 0; frame < 30; frame++)
        {
            scene.Step(1f / 60f, InputSnapshot.None);
            // Rows are 0.5 apart and two circles meet within 0.6, so at most three items share the
            // hook's y range at once. The limit of 6 leaves some room yet fails if the search
            // widens.
            Assert.InRange(physics.CandidatePairs, 0, 6);
        }
    }

    [Fact]
    public void The_sweep_finds_exactly_the_overlaps_a_full_comparison_finds()
    {
        // The fixed seed gives the same layout in each run. Adding or reordering a draw changes
        // everything after it.
        var rng = new Random(7);
        var scene = new Scene();
        var colliders = new List<Collider2D>();
        var movers = new List<(Transform t, Vector2 v)>();
        for (var i = 0; i < 300; i++)
        {
            var o = scene.CreateObject($"o{i}");
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 20 - 10, 0);
            o.Transform.LocalRotation = (float)rng.NextDouble() * 360;
            // Every tenth object gets a body. Some of the others are moved by hand below, so
            // shapes without a body change place between frames too.
            if (i % 10 == 0) o.AddComponent(new Rigidbody2D { Velocity = new Vector2((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 8 - 4) });
            else if (i % 3 == 0) movers.Add((o.Transform, new Vector2((float)rng.NextDouble() * 4 - 2, 0)));
            colliders.Add(i % 2 == 0
                ? (Collider2D)o.AddComponent(new CircleCollider2D { Radius = 0.2f + (float)rng.NextDouble() })
                : (Collider2D)o.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble()) }));
        }
        // One very long shape, to check the backward reach of the sweep.
        colliders[1].SceneObject.Transform.LocalScale = new Vector3(1, 12, 1);
        scene.Activate();
        var physics = Physics2D.For(scene);

        for (var frame = 0; frame < 40; frame++)
        {
            // Moved before the step, so that the physics and the full comparison see the same
            // positions.
            foreach (var (t, v) in movers) t.Position += new Vector3(v * 0.05f, 0);
            scene.Step(0.05f, InputSnapshot.None);
            var expected = 0;
            for (var i = 0; i < colliders.Count; i++)
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var (a, b) = (colliders[i], colliders[j]);
                // Pairs in which neither side has a body make no contact and are not counted by
                // the physics either.
                if (a.AttachedRigidbody is null && b.AttachedRigidbody is null) continue;
                if (a.Overlaps(b)) expected++;
            }
            Assert.Equal(expected, physics.OverlappingPairs);
        }
    }
}
