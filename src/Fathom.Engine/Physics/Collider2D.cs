using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>
/// Base of the 2D trigger colliders; the contact system reports begin-overlap once per pair.
/// Every collider is a trigger: overlaps are reported, nothing is pushed apart. A collider takes part
/// while it is enabled and its object is active; it joins its scene's <see cref="Physics2D"/> on its own.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shift of the shape's centre from the object's origin, in the object's local units.</summary>
    public Vector2 Offset;

    // Per-step data, written by the contact system for the colliders it holds.
    internal uint ContactId;
    internal Aabb2D Bounds;
    internal Rigidbody2D? StepBody;
    internal bool InRestingBands;
    private bool _resting;

    /// <summary>
    /// A resting collider without a body is not refreshed each step: bodies still meet it where it stood
    /// when it came to rest, so whatever moves it clears this first. One with a body ignores the flag.
    /// </summary>
    public bool Resting
    {
        get => _resting;
        set
        {
            if (_resting == value) return;
            _resting = value;
            SceneObject?.Scene?.FindSystem<Physics2D>()?.OnRestingChanged(this);
        }
    }

    /// <summary>The body this collider moves with: one on its own object, else the nearest one above it.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is Rigidbody2D body) return body;
            }
            return null;
        }
    }

    /// <summary>World bounds of the shape now.</summary>
    public Aabb2D WorldBounds
    {
        get
        {
            Refresh();
            return Bounds;
        }
    }

    /// <summary>Whether the two shapes overlap where they stand now (touching edges do not).</summary>
    public bool Overlaps(Collider2D other)
    {
        Refresh();
        other.Refresh();
        return Overlap2D.Test(this, other);
    }

    protected internal sealed override void OnEnable() => Physics2D.For(Scene).Register(this);

    protected internal sealed override void OnDisable() => SceneObject.Scene?.FindSystem<Physics2D>()?.Unregister(this);

    /// <summary>Recomputes the world shape and <see cref="Bounds"/> from the transform.</summary>
    internal abstract void Refresh();

    /// <summary>The object's world transform applied to a local point, and its largest axis scale.</summary>
    private protected (Vector2 centre, Vector2 scale) WorldPlacement()
    {
        var scale = Transform.LossyScale;
        // Most colliders sit on their object's origin: no need to turn and scale an offset.
        var centre = Offset == Vector2.Zero ? Transform.Position : Transform.TransformPoint(new Vector3(Offset, 0f));
        return (new Vector2(centre.X, centre.Y), new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
