using System.Numerics;

namespace Fathom.Engine.Tweening;

/// <summary>Scales the object's local scale from its start scale to <see cref="ToScale"/>.</summary>
public sealed class ScaleAnimation : TweenAnimation
{
    private Vector3 _from;

    public override TweenAnimationKind Kind => TweenAnimationKind.Scale;

    /// <summary>The start scale; when unset, the scale found when a play leaves the start.</summary>
    public Vector3? FromScale { get; set; }

    public Vector3 ToScale { get; set; } = Vector3.One;

    protected override void CaptureStart() => _from = FromScale ?? Transform.LocalScale;

    protected override void Apply(float eased) => Transform.LocalScale = Lerp(_from, ToScale, eased);
}
