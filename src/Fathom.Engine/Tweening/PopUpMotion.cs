using Fathom.Engine.UI;

namespace Fathom.Engine.Tweening;

/// <summary>
/// The house motion for pop-ups: scale in from 0.85 to 1 with back-out over 0.25 s and fade in; fade
/// out over 0.2 s. On unscaled time, so pop-ups move while the game is paused.
/// </summary>
public static class PopUpMotion
{
    public const float PopFromScale = 0.85f;
    public const float PopDuration = 0.25f;
    public const float FadeInDuration = 0.25f;
    public const float FadeOutDuration = 0.2f;

    /// <summary>Sets the scale to 0.85 now and springs it to 1; earlier tweens of the transform are killed.</summary>
    public static Tween PopIn(Transform transform)
    {
        transform.KillTweens();
        transform.LocalScale = new System.Numerics.Vector3(PopFromScale);
        return transform.TweenLocalScale(1f, PopDuration).SetEase(Ease.OutBack).SetIndependentUpdate();
    }

    /// <summary>Sets the alpha to 0 now and fades it to 1; earlier tweens of the group are killed.</summary>
    public static Tween FadeIn(CanvasGroup group)
    {
        KillTweens(group);
        group.Alpha = 0f;
        return group.TweenAlpha(1f, FadeInDuration).SetIndependentUpdate();
    }

    public static Tween FadeOut(CanvasGroup group)
    {
        KillTweens(group);
        return group.TweenAlpha(0f, FadeOutDuration).SetIndependentUpdate();
    }

    private static void KillTweens(CanvasGroup group) => group.SceneObject?.Scene?.FindSystem<TweenSystem>()?.Kill(group);
}
