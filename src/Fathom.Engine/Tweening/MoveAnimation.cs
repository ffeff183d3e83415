using System.Numerics;

namespace Fathom.Engine.Tweening;

/// <summary>Moves the object's local position by <see cref="Offset"/> from where a play leaves the start (a rise).</summary>
public sealed class MoveAnimation : TweenAnimation
{
    private Vector3 _from;

    public override TweenAnimationKind Kind => TweenAnimationKind.Move;

    public Vector3 Offset { get; set; }

    protected override void CaptureStart() => _from = Transform.LocalPosition;

    protected override void Apply(float eased) => Transform.LocalPosition = Lerp(_from, _from + Offset, eased);
}
