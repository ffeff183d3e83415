/*
 * Wraps transform properties in getter and setter closures and hands them to the scene's
 * TweenSystem, which moves them on each step. The transform is passed as target, which is how
 * KillTweens finds its tweens again. Starting a tween does not end an earlier one on the same
 * property: both keep writing, and the later-made one writes last in each step.
 */
using System.Numerics;

namespace Fathom.Engine.Tweening;

/// <summary>Tweens of a transform, run by its scene's tween system; the transform is their target.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static Tween<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        SystemOf(transform).TweenVector3(transform, () => transform.Position, v => transform.Position = v, endValue, duration);

    /// <summary>
    /// The end value is an absolute local position, not an offset: from x = 2 to 10, an eased
    /// fraction of 0.5 writes 6.
    /// </summary>
    public static Tween<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        SystemOf(transform).TweenVector3(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration);

    /// <summary>
    /// Interpolation is unclamped, so an overshooting ease passes the end: from 0.85 to 1, an eased
    /// 1.1 writes 1.015.
    /// </summary>
    public static Tween<Vector3> TweenLocalScale(this Transform transform, Vector3 endValue, float duration) =>
        SystemOf(transform).TweenVector3(transform, () => transform.LocalScale, v => transform.LocalScale = v, endValue, duration);

    /// <summary>The same scale on all three axes.</summary>
    public static Tween<Vector3> TweenLocalScale(this Transform transform, float endValue, float duration) =>
        transform.TweenLocalScale(new Vector3(endValue), duration);

    /// <summary>Local rotation about z in degrees.</summary>
    public static Tween<float> TweenLocalRotation(this Transform transform, float endDegrees, float duration) =>
        SystemOf(transform).TweenFloat(transform, () => transform.LocalRotation, v => transform.LocalRotation = v, endDegrees, duration);

    /// <summary>Ends the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Scene?.FindSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;

    internal static TweenSystem SystemOf(Transform transform) => SystemOf(transform.SceneObject);

    /// <summary>
    /// Throws without a scene, whereas KillTweens returns 0, since there is then nothing to end.
    /// TweenSystem.For installs the system on first use.
    /// </summary>
    internal static TweenSystem SystemOf(SceneObject obj) =>
        TweenSystem.For(obj.Scene ?? throw new InvalidOperationException($"'{obj.Name}' is not in a scene, so nothing would run its tween"));
}
