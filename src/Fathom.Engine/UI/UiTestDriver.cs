using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// Presses buttons by object name through the real input path (a tap at the button's centre), after
/// checking that a player could: the button is shown, interactable, on a canvas that takes presses, and
/// not covered by anything else.
/// </summary>
public static class UiTestDriver
{
    /// <summary>Taps the centre of the named button (press frame, release frame); throws, saying why, if it cannot be pressed.</summary>
    public static void Press(Scene scene, HeadlessHost host, string objectName)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (button, reason) = Inspect(scene, objectName);
        if (reason != null) throw new InvalidOperationException($"cannot press '{objectName}': {reason}");
        host.Tap(CenterOf(button!));
    }

    /// <summary>Null when the named button can be pressed, else why not.</summary>
    public static string? WhyNotPressable(Scene scene, string objectName) => Inspect(scene, objectName).Reason;

    public static Vector2 CenterOf(Button button) =>
        button.GetComponent<RectTransform>()?.ScreenCenter ?? UiFrame.Of(button.SceneObject).ToScreenPoint(ReferenceScreen.Bounds.Center);

    private static (Button? Button, string? Reason) Inspect(Scene scene, string objectName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var named = scene.AllObjects.Where(o => o.Name == objectName && !o.IsDestroyed).ToList();
        if (named.Count == 0) return (null, "no object has that name");
        var withButton = named.Where(o => o.GetComponent<Button>() != null).ToList();
        if (withButton.Count == 0) return (null, "the object has no Button");
        var shown = withButton.Where(o => o.ActiveInHierarchy).ToList();
        if (shown.Count > 1) return (null, $"{shown.Count} shown objects have that name");
        if (shown.Count == 0) return (null, $"it is hidden ('{InactiveAncestor(withButton[0])}' is inactive)");
        var button = shown[0].GetComponent<Button>()!;
        return (button, WhyNotPressable(scene, button));
    }

    /// <summary>Null when a tap at the shown button's centre would press it now, else why not.</summary>
    internal static string? WhyNotPressable(Scene scene, Button button)
    {
        var obj = button.SceneObject;
        if (!obj.ActiveInHierarchy) return "it is hidden";
        if (!button.Enabled) return "its Button component is disabled";
        if (Canvas.Of(obj) is not { } canvas) return "it is not under a canvas";
        if (!canvas.Enabled) return $"canvas '{canvas.Name}' is disabled";
        if (canvas.Raycaster is not { } raycaster) return $"canvas '{canvas.Name}' has no hit-tester";
        if (!raycaster.Enabled) return $"the hit-tester of canvas '{canvas.Name}' is off";
        if (scene.UiInput is not EventSystem events) return "the scene has no enabled event system";
        if (!events.IsPointerInputActive) return "the pointer input module is disabled";
        if (!button.Interactable) return "it is not interactable";
        foreach (var g in GroupsAbove(obj))
        {
            if (!g.Interactable) return $"the canvas group on '{g.Name}' is not interactable";
            if (!g.BlocksRaycasts) return $"the canvas group on '{g.Name}' does not take pointer hits";
        }
        if (CanvasGroup.Effective(obj).Alpha <= 0) return "it is fully transparent";
        var center = CenterOf(button);
        if (!ReferenceScreen.Bounds.Contains(center)) return $"its centre {center} is off screen";
        var hit = events.Raycast(center);
        if (hit == null) return "no raycast target of it is under its centre";
        if (hit.Button != button)
            return $"it is covered by '{hit.Target.Name}' on canvas '{hit.Canvas.Name}'";
        return null;
    }

    private static string InactiveAncestor(SceneObject obj)
    {
        var top = obj;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) top = t.SceneObject;
        return top.Name;
    }

    private static IEnumerable<CanvasGroup> GroupsAbove(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is CanvasGroup { Enabled: true } g) yield return g;
    }
}
