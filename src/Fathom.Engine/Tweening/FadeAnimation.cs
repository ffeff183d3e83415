using Fathom.Engine.UI;

namespace Fathom.Engine.Tweening;

/// <summary>
/// Fades a canvas group (or, without one, an <see cref="IAlphaTarget"/> on the same object) from its
/// start alpha to <see cref="TargetAlpha"/>.
/// </summary>
public sealed class FadeAnimation : TweenAnimation
{
    private float _targetAlpha;
    private float? _fromAlpha;
    private float _from;

    public override TweenAnimationKind Kind => TweenAnimationKind.Fade;

    /// <summary>The group to fade; when unset, the object's own canvas group.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    public float TargetAlpha
    {
        get => _targetAlpha;
        set => _targetAlpha = CheckAlpha(value, nameof(TargetAlpha));
    }

    /// <summary>The start alpha; when unset, the alpha found when a play leaves the start.</summary>
    public float? FromAlpha
    {
        get => _fromAlpha;
        set => _fromAlpha = value is { } v ? CheckAlpha(v, nameof(FromAlpha)) : null;
    }

    protected override void CaptureStart() => _from = FromAlpha ?? ReadAlpha();

    protected override void Apply(float eased) => WriteAlpha(Lerp(_from, TargetAlpha, eased));

    private float ReadAlpha() => ResolveGroup() is { } g ? g.Alpha : ResolveAlphaTarget().Alpha;

    private void WriteAlpha(float alpha)
    {
        if (ResolveGroup() is { } g) g.Alpha = alpha;
        else ResolveAlphaTarget().Alpha = alpha;
    }

    private CanvasGroup? ResolveGroup() => CanvasGroup ?? GetComponent<CanvasGroup>();

    private IAlphaTarget ResolveAlphaTarget() => GetComponent<IAlphaTarget>()
        ?? throw new InvalidOperationException($"'{Name}' has a fade animation but no canvas group or alpha target to fade");

    private static float CheckAlpha(float value, string name) =>
        value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(name, value, "an alpha must be between 0 and 1");
}
