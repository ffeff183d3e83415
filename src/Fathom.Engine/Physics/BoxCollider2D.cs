using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>A box trigger that turns and scales with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal Vector2 WorldCentre;
    internal Vector2 HalfExtents;
    // The box's own x and y axes in world space.
    internal Vector2 AxisX = Vector2.UnitX;
    internal Vector2 AxisY = Vector2.UnitY;

    internal override void Refresh()
    {
        var (centre, scale) = WorldPlacement();
        WorldCentre = centre;
        HalfExtents = new Vector2(MathF.Abs(Size.X) * scale.X, MathF.Abs(Size.Y) * scale.Y) * 0.5f;
        var (sin, cos) = MathF.SinCos(Transform.Rotation * Mathf.Deg2Rad);
        AxisX = new Vector2(cos, sin);
        AxisY = new Vector2(-sin, cos);
        var ex = MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisY.X) * HalfExtents.Y;
        var ey = MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisY.Y) * HalfExtents.Y;
        Bounds = Aabb2D.Around(centre, new Vector2(ex, ey));
    }
}
