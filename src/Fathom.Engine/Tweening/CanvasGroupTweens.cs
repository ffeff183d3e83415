using Fathom.Engine.UI;

namespace Fathom.Engine.Tweening;

/// <summary>Fades of a canvas group; the group is the tweens' target.</summary>
public static class CanvasGroupTweens
{
    public static Tween<float> TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        TransformTweens.SystemOf(group.SceneObject ?? throw new InvalidOperationException("the canvas group is on no object"))
            .TweenFloat(group, () => group.Alpha, v => group.Alpha = v, endValue, duration);
}
