using System.Numerics;

namespace Fathom.Engine.PlayerInput;

/// <summary>What the host sampled this frame: the primary pointer in reference pixels and the keys held.</summary>
public readonly record struct InputSnapshot(bool PointerHeld, Vector2 PointerPosition, IReadOnlySet<Key>? KeysHeld = null)
{
    public static readonly InputSnapshot None = new(false, Vector2.Zero);
}
