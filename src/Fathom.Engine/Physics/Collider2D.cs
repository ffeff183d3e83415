namespace Fathom.Engine;

/// <summary>Base of the 2D trigger colliders; the contact system reports begin-overlap once per pair.</summary>
public abstract class Collider2D : Component
{
}
