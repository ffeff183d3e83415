/*
 * Checks how a Transform combines its local values with its parent's, and how SetParent changes
 * them. The objects are built without a scene: tests set local values and read world values, or go
 * the other way.
 */
using System.Numerics;

namespace Fathom.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, since rotating and scaling floats seldom gives
    /// exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_position_rotation_and_scale_of_the_parents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0), then
        // moved by (10, 0, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting a world position runs the steps backwards: (0, 4, 0) from the parent, turned
        // back to (4, 0, 0), halved to (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_keeping_world_leaves_the_object_where_it_was()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(5, -3, 0);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new SceneObject("c");
        child.Transform.LocalPosition = new Vector3(1, 1, 0);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        // To stay in place the child needs local position (-8, 8, 0), as (1 - 5) / 0.5 = -8 and (1
        // + 3) / 0.5 = 8.
        Near(new Vector3(1, 1, 0), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);

        child.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 1, 0), child.Transform.LocalPosition);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Since b is already under a, this would close a loop of parents with no root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
