using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>
/// A 2D body: each frame's contact phase moves its object by velocity × dt before overlaps are found.
/// A collider on the same object (or a child) moves with it, and only pairs with a body on at least one
/// side make contacts. A disabled body neither moves nor makes contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D BodyType = RigidbodyType2D.Dynamic;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity;

    /// <summary>Share of the world's gravity a dynamic body feels; 0 keeps it floating.</summary>
    public float GravityScale;

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected internal sealed override void OnEnable() => Physics2D.For(Scene).Register(this);

    protected internal sealed override void OnDisable() => SceneObject.Scene?.FindSystem<Physics2D>()?.Unregister(this);

    internal void Integrate(float deltaTime, Vector2 gravity)
    {
        if (BodyType == RigidbodyType2D.Dynamic && GravityScale != 0f) Velocity += gravity * (GravityScale * deltaTime);
        if (Velocity == Vector2.Zero || deltaTime == 0f) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + Velocity.X * deltaTime, p.Y + Velocity.Y * deltaTime, p.Z);
    }
}
