namespace Fathom.Engine.Physics;

/// <summary>How a body moves: both follow their velocity; only a dynamic body feels gravity.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
}
