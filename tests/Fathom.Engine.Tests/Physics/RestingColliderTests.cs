/*
 * Checks that marking still colliders as resting changes no contact, and that a resting shape is
 * met at its old place until woken. Play runs one fixed scene under a given resting rule and
 * returns the begins and the overlap count of each frame. The first test compares such a run with
 * one in which nothing rests. The second follows a single shape that is moved while it rests.
 */
using System.Numerics;

namespace Fathom.Engine.Tests.Physics;

[Collection("Scene")]
public class RestingColliderTests
{
    // Bodies rise and fall through a column of still shapes of many sizes (one very tall); the begins, frame by
    // frame, must be the same whichever of the still shapes rest, even when they change between frames.
    [Theory]
    [InlineData("every other")]
    [InlineData("all")]
    [InlineData("changing")]
    public void Resting_still_shapes_give_the_same_begins_once_per_pair(string which)
    {
        // The baseline, with nothing at rest. Both runs seed their own generator alike, so the
        // resting rule is the only difference.
        var expected = Play((_, _) => false);
        Func<int, int, bool> resting = which switch
        {
            "every other" => (i, _) => i % 2 == 0,
            "all" => (_, _) => true,
            _ => (i, frame) => (i + frame) % 3 != 0,
        };
        var actual = Play(resting);
        // Guards against an empty match: two runs without contacts would be equal too.
        Assert.NotEmpty(expected.Begins);
        Assert.Equal(expected.Begins, actual.Begins);
        Assert.Equal(expected.Overlapping, actual.Overlapping);
        // Entries carry their frame number, so a repeat would mean that a pair began twice in the
        // same frame.
        Assert.Equal(expected.Begins.Count, expected.Begins.Distinct().Count());
    }

    private static (List<string> Begins, List<int> Overlapping) Play(Func<int, int, bool> resting)
    {
        var begins = new List<string>();
        var rng = new Random(11);
        var scene = new Scene();
        var still = new List<Collider2D>();
        for (var i = 0; i < 200; i++)
        {
            var o = scene.CreateObject($"s{i}");
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 6 - 3, -i * 0.7f, 0);
            // Only the still shapes keep a journal, so a contact leaves one entry and not two.
            o.AddComponent(new ContactJournal { Entries = begins });
            still.Add(i % 3 == 0
                ? (Collider2D)o.AddComponent(new BoxCollider2D { Size = new Vector2(0.5f, 0.3f + (float)rng.NextDouble() * 3) })
                : (Collider2D)o.AddComponent(new CircleCollider2D { Radius = 0.1f + (float)rng.NextDouble() * 0.6f }));
        }
        still[5].SceneObject.Transform.LocalScale = new Vector3(1, 40, 1);
        for (var b = 0; b < 3; b++)
        {
            var body = scene.CreateObject($"b{b}");
            body.Transform.Position = new Vector3(b - 1f, b % 2 == 0 ? 2f : -150f, 0);
            // Bodies 0 and 2 fall from y = 2 and body 1 rises from -150. At 40 units a second, 240
            // frames cover 160 units, enough to pass the whole column, which ends at -139.3.
            body.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vector2(0.4f * (b - 1), b % 2 == 0 ? -40f : 40f) });
            body.AddComponent(new CircleCollider2D { Radius = 0.3f });
        }
        scene.Activate();
        var physics = Physics2D.For(scene);
        var overlapping = new List<int>();
        for (var frame = 0; frame < 240; frame++)
        {
            // Set before the step, so a shape that changes state does so between two frames.
            for (var i = 0; i < still.Count; i++) still[i].Resting = resting(i, frame);
            var before = begins.Count;
            scene.Step(1f / 60f, InputSnapshot.None);
            // Puts the frame number before the entries added in this step, so the comparison
            // covers when a contact began as well as its order.
            for (var k = before; k < begins.Count; k++) begins[k] = $"{frame}: {begins[k]}";
            overlapping.Add(physics.OverlappingPairs);
        }
        return (begins, overlapping);
    }

    [Fact]
    public void A_resting_shape_is_met_where_it_came_to_rest_until_it_is_woken()
    {
        var begins = new List<string>();
        var scene = new Scene();
        var still = scene.CreateObject("still");
        still.AddComponent(new ContactJournal { Entries = begins });
        var shape = (Collider2D)still.AddComponent(new CircleCollider2D { Radius = 0.5f, Resting = true });
        var body = scene.CreateObject("body");
        body.AddComponent(new CircleCollider2D { Radius = 0.5f });
        body.AddComponent(new Rigidbody2D { IsKinematic = true });
        body.Transform.Position = new Vector3(10, 0, 0);
        scene.Activate();
        var physics = Physics2D.For(scene);
        scene.Step(0.1f, InputSnapshot.None);
        // This step fixes the shape's resting place at the origin, 10 units from the body.
        Assert.Equal(1, physics.RestingCount);

        // Moved without waking: the body at the new place meets nothing.
        still.Transform.Position = new Vector3(10, 0, 0);
        scene.Step(0.1f, InputSnapshot.None);
        Assert.Empty(begins);

        // Waking makes the physics use the current position, where shape and body coincide, so the
        // next step reports the begin.
        shape.Resting = false;
        scene.Step(0.1f, InputSnapshot.None);
        Assert.Equal(["still<-body"], begins);
        Assert.Equal(0, physics.RestingCount);
    }
}
