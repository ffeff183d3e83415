/*
 * Paints the UI by sorting the active canvases and walking each one's objects depth first. The
 * frame and context go down by value, so what one branch changes does not reach its siblings.
 * Visit reads an object's components once for layout, fade and button before it draws, so a group
 * or button also affects graphics listed ahead of it.
 */
using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// Draws every active canvas, lowest sort order first (ties: scene order), each in hierarchy order: an
/// object's graphics, then its children in order. Canvas groups fade their branch; a button's look
/// (pressed or disabled) applies to its whole branch.
/// </summary>
internal sealed class UiDrawPass
{
    private readonly List<Canvas> _order = new();

    public void Draw(SceneDrawables drawables, IRenderer renderer, ITextMeasurer measurer, InlineSpriteSheet? sprites)
    {
        _order.Clear();
        foreach (var c in drawables.Canvases)
            if (c.IsActiveAndEnabled) _order.Add(c);
        // List.Sort is not stable, so canvases with equal SortOrder rely on the Sequence that
        // DrawKey also takes in.
        _order.Sort(static (a, b) => a.DrawKey.CompareTo(b.DrawKey));
        foreach (var canvas in _order)
        {
            var obj = canvas.SceneObject;
            // Groups above the canvas count too; the canvas's own object is handled in the walk.
            var above = obj.Transform.Parent is { } p ? CanvasGroup.Effective(p.SceneObject).Alpha : 1f;
            if (above <= 0) continue;
            var context = new UiDrawContext(new ColorFilter(above), null, null, measurer, sprites);
            Visit(obj, UiFrame.Root, context, renderer, isCanvasRoot: true);
        }
    }

    private static void Visit(SceneObject obj, UiFrame parentFrame, UiDrawContext context, IRenderer renderer, bool isCanvasRoot)
    {
        if (!obj.ActiveSelf) return;
        var frame = parentFrame;
        var filter = context.Filter;
        Button? button = null;
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case RectTransform rt when !isCanvasRoot:
                    frame = parentFrame.Child(rt);
                    break;
                case CanvasGroup { Enabled: true } g:
                    filter = filter.Then(g.Alpha, 1, false);
                    break;
                case Button { Enabled: true } b:
                    button = b;
                    break;
            }
        }
        // Group alphas multiply, so nothing deeper can bring back a branch that has reached zero.
        if (filter.Alpha <= 0) return;
        if (button != null)
        {
            var state = button.State;
            var swap = state switch
            {
                ButtonState.Pressed => button.PressedSprite,
                ButtonState.Disabled => button.DisabledSprite,
                _ => null,
            };
            if (state == ButtonState.Pressed)
            {
                // The shift comes after the screen transform, so an offset of 6 is 6 pixels down
                // whatever the button's rotation or scale. UiFrame.Of leaves it out, so
                // RectTransform.ScreenRect stays put during a press.
                frame = frame.Shifted(new Vector2(0, button.PressedOffset));
                filter = filter.Then(1, button.PressedBrightness, false);
            }
            else if (state == ButtonState.Disabled)
                filter = filter.Then(button.DisabledAlpha, 1, desaturate: true);
            // Both swap fields are replaced at each enabled button, so a nested one clears the
            // outer swap for its own branch. Image.Draw matches the target by reference, so a
            // TargetGraphic outside this branch keeps its own sprite.
            context = context with { SwapTarget = swap != null ? button.Target : null, SwapSprite = swap };
        }
        context = context with { Filter = filter };
        foreach (var c in obj.Components)
            if (c is Graphic { Enabled: true } g) g.Draw(renderer, frame, context);
        foreach (var child in obj.Transform.Children)
        {
            var childObj = child.SceneObject;
            // A nested active canvas has its own entry in the sorted list; walking into it here
            // would paint it twice.
            if (childObj.GetComponent<Canvas>() != null) continue;
            Visit(childObj, frame, context, renderer, isCanvasRoot: false);
        }
    }
}
