/*
 * Decides by shape type whether two colliders overlap, for the contact step and for direct
 * queries. Test picks the routine, swapping a box-circle pair so the circle comes first. The
 * routines read world values stored by Refresh, so both colliders must be refreshed beforehand.
 */
using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>Exact overlap of two refreshed shapes. Shapes that only touch do not overlap.</summary>
internal static class Overlap2D
{
    public static bool Test(Collider2D a, Collider2D b) => (a, b) switch
    {
        (CircleCollider2D ca, CircleCollider2D cb) => Circles(ca, cb),
        (CircleCollider2D ca, BoxCollider2D bb) => CircleBox(ca, bb),
        (BoxCollider2D ba, CircleCollider2D cb) => CircleBox(cb, ba),
        (BoxCollider2D ba, BoxCollider2D bb) => Boxes(ba, bb),
        _ => a.Bounds.Intersects(b.Bounds),
    };

    private static bool Circles(CircleCollider2D a, CircleCollider2D b)
    {
        var r = a.WorldRadius + b.WorldRadius;
        return Vector2.DistanceSquared(a.WorldCentre, b.WorldCentre) < r * r;
    }

    private static bool CircleBox(CircleCollider2D c, BoxCollider2D box)
    {
        var d = c.WorldCentre - box.WorldCentre;
        var lx = Vector2.Dot(d, box.AxisX);
        var ly = Vector2.Dot(d, box.AxisY);
        // A centre inside the box counts even for a zero radius, where the distance test below
        // would compare 0 < 0.
        if (MathF.Abs(lx) < box.HalfExtents.X && MathF.Abs(ly) < box.HalfExtents.Y) return true;
        // Clamping gives the nearest point of the box: half-width 2 and lx 5 leave dx 3.
        var dx = lx - Math.Clamp(lx, -box.HalfExtents.X, box.HalfExtents.X);
        var dy = ly - Math.Clamp(ly, -box.HalfExtents.Y, box.HalfExtents.Y);
        return dx * dx + dy * dy < c.WorldRadius * c.WorldRadius;
    }

    // Separating axes: the two axes of each box.
    private static bool Boxes(BoxCollider2D a, BoxCollider2D b)
    {
        var d = b.WorldCentre - a.WorldCentre;
        return Overlaps(a.AxisX, d, a, b) && Overlaps(a.AxisY, d, a, b)
            && Overlaps(b.AxisX, d, a, b) && Overlaps(b.AxisY, d, a, b);
    }

    private static bool Overlaps(Vector2 axis, Vector2 d, BoxCollider2D a, BoxCollider2D b) =>
        MathF.Abs(Vector2.Dot(d, axis)) < Radius(a, axis) + Radius(b, axis);

    /// <summary>
    /// Half the box's length when projected on a unit axis: a unit square seen at 45° gives about
    /// 0.707.
    /// </summary>
    private static float Radius(BoxCollider2D box, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(box.AxisX, axis)) * box.HalfExtents.X + MathF.Abs(Vector2.Dot(box.AxisY, axis)) * box.HalfExtents.Y;
}
