using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// Finds what a press lands on: canvases from the top (highest sort order, later in scene order first),
/// skipping any that is inactive or whose hit-tester is off; within a canvas, the raycast target drawn last
/// whose rectangle holds the point, ignoring branches whose canvas groups do not block raycasts.
/// </summary>
internal static class UiHitTester
{
    public static UiHit? Raycast(SceneDrawables drawables, Vector2 point)
    {
        var canvases = drawables.Canvases.Where(c => c.AcceptsPointer).OrderByDescending(c => c.DrawKey);
        foreach (var canvas in canvases)
        {
            var obj = canvas.SceneObject;
            if (obj.Transform.Parent is { } p && !CanvasGroup.Effective(p.SceneObject).BlocksRaycasts) continue;
            var target = Search(obj, UiFrame.Root, point, isCanvasRoot: true);
            if (target != null) return new UiHit(target, canvas, ButtonOf(target, obj));
        }
        return null;
    }

    private static Graphic? Search(SceneObject obj, UiFrame parentFrame, Vector2 point, bool isCanvasRoot)
    {
        if (!obj.ActiveSelf) return null;
        var frame = parentFrame;
        foreach (var c in obj.Components)
        {
            if (c is RectTransform rt && !isCanvasRoot) frame = parentFrame.Child(rt);
            else if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return null;
        }
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (child.GetComponent<Canvas>() != null) continue;
            if (Search(child, frame, point, isCanvasRoot: false) is { } hit) return hit;
        }
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true } g && frame.Contains(point))
                return g;
        return null;
    }

    /// <summary>The enabled button on the target's object or the nearest one above it, up to its canvas.</summary>
    private static Button? ButtonOf(Graphic target, SceneObject canvasObject)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { Enabled: true } b) return b;
            if (t.SceneObject == canvasObject) break;
        }
        return null;
    }
}
