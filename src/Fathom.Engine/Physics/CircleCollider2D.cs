using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>A circle trigger. The radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal Vector2 WorldCentre;
    internal float WorldRadius;

    internal override void Refresh()
    {
        var (centre, scale) = WorldPlacement();
        WorldCentre = centre;
        WorldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, scale.Y);
        Bounds = Aabb2D.Around(centre, new Vector2(WorldRadius));
    }
}
