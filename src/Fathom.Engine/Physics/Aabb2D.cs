using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Aabb2D(Vector2 Min, Vector2 Max)
{
    public static Aabb2D Around(Vector2 centre, Vector2 halfExtents) => new(centre - halfExtents, centre + halfExtents);

    public Vector2 Centre => (Min + Max) * 0.5f;

    /// <summary>Closed-interval test: touching boxes count, the exact shapes decide.</summary>
    public bool Intersects(in Aabb2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;
}
