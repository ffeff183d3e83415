/*
 * Checks collider overlap and world bounds against geometry worked out by hand. Each row of Cases
 * describes two shapes as text, Make turns each text into an object with one collider, and the
 * theory asks for the overlap in both directions. A separate fact covers how a collider's offset
 * and radius follow the object's transform.
 */
using System.Numerics;

namespace Fathom.Engine.Tests.Physics;

[Collection("Scene")]
public class ShapeTests
{
    /// <summary>
    /// A box size is the full side, so size 2 reaches 1 from the centre. In the corner row the
    /// circle's centre lies 0.57 from the corner (1, 1), more than its radius of 0.5.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // shape: kind x y size/radius rotation scale
        { "circle 0 0 0.5", "circle 0.99 0 0.5", true },
        { "circle 0 0 0.5", "circle 1 0 0.5", false },           // touching only
        { "circle 0 0 0.5 0 2", "circle 1.4 0 0.5", true },      // scale 2 doubles the radius
        { "box 0 0 2", "circle 1.4 0 0.5", true },
        { "box 0 0 2", "circle 1.4 1.4 0.5", false },            // near the corner, outside
        { "box 0 0 2 45", "circle 1.6 0 0.5", true },            // the turned corner reaches out to 1.41
        { "box 0 0 2 45", "circle 1.1 1.1 0.5", false },         // the turned box's side is at 1 from the centre
        { "box 0 0 0.2", "circle 0 0 3", true },                 // inside
        { "box 0 0 2", "box 1.9 0 2", true },
        { "box 0 0 2", "box 2.1 0 2", false },
        { "box 0 0 2 45", "box 2.3 0 2", true },
        { "box 0 0 2 45", "box 1.5 1.5 1", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_where_their_geometry_says(string a, string b, bool expected)
    {
        var scene = new Scene();
        var ca = Make(scene, a);
        var cb = Make(scene, b);
        Assert.Equal(expected, ca.Overlaps(cb));
        Assert.Equal(expected, cb.Overlaps(ca));
        // Bounds are compared only for hits, because they can meet where the shapes do not: in the
        // last row the turned box's bounds reach 1.41 and the other box starts at 1.
        if (expected) Assert.True(ca.WorldBounds.Intersects(cb.WorldBounds));
    }

    [Fact]
    public void The_offset_turns_and_scales_with_the_object()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        o.Transform.Position = new Vector3(1, 1, 0);
        o.Transform.LocalRotation = 90;
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = (CircleCollider2D)o.AddComponent(new CircleCollider2D { Offset = new Vector2(1, 0), Radius = 0.25f });
        // The offset (1, 0) scales to (2, 0), turns to (0, 2) and lands at (1, 3). The diameter is
        // 2 * 0.25 * 2 = 1.
        var bounds = c.WorldBounds;
        Assert.Equal(1f, bounds.Centre.X, 4);
        Assert.Equal(3f, bounds.Centre.Y, 4);
        Assert.Equal(1f, bounds.Max.X - bounds.Min.X, 4);
    }

    /// <summary>
    /// Rotation and scale are optional but positional, so a scale needs a rotation before it.
    /// </summary>
    private static Collider2D Make(Scene scene, string shape)
    {
        var p = shape.Split(' ');
        var o = scene.CreateObject(shape);
        o.Transform.Position = new Vector3(float.Parse(p[1]), float.Parse(p[2]), 0);
        if (p.Length > 4) o.Transform.LocalRotation = float.Parse(p[4]);
        if (p.Length > 5) o.Transform.LocalScale = new Vector3(float.Parse(p[5]));
        var size = float.Parse(p[3]);
        return p[0] == "circle"
            ? (Collider2D)o.AddComponent(new CircleCollider2D { Radius = size })
            : (Collider2D)o.AddComponent(new BoxCollider2D { Size = new Vector2(size) });
    }
}
