using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;

namespace Fathom.Game.Gameplay;

/// <summary>
/// The floating value text's animation: it rises and fades out, then calls
/// <see cref="TextMeshView.DestroySelf"/>. It plays when a copy of the template enters the scene.
/// </summary>
public sealed class FloatingTextAnimation : Component
{
    public float RiseDistance = 1f;
    public float Duration = 0.8f;
    /// <summary>Share of the duration before the fade begins.</summary>
    public float FadeStart = 0.35f;
    public float StartScale = 0.6f;

    protected override void Start()
    {
        var text = SceneObject.GetComponentInChildren<TextMesh>();
        var view = GetComponent<TextMeshView>();
        var start = Transform.Position;
        var endScale = Transform.LocalScale;
        Transform.LocalScale = endScale * StartScale;
        Transform.TweenLocalScale(endScale, Duration * 0.3f).SetEase(Ease.OutBack);
        Transform.TweenPosition(start + new Vector3(0f, RiseDistance, 0f), Duration).SetEase(Ease.OutCubic)
            .OnComplete(() => view?.DestroySelf());
        if (text != null)
        {
            var colour = text.Color;
            TweenSystem.For(Scene).TweenColor(text, () => text.Color, c => text.Color = c, colour.WithAlpha(0f), Duration * (1f - FadeStart))
                .SetDelay(Duration * FadeStart).SetEase(Ease.InQuad);
        }
    }
}
