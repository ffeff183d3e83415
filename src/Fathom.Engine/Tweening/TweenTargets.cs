namespace Fathom.Engine.Tweening;

/// <summary>Tells whether a tween's target has left the scene for good.</summary>
internal static class TweenTargets
{
    public static bool IsGone(object? target) => target switch
    {
        SceneObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        Component c => c.Destroyed || (c.SceneObject?.IsDestroyed ?? false),
        _ => false,
    };
}
