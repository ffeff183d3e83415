using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// The busy overlay: a dim over everything with a spinning icon and, after a while, why the game waits; outside
/// the UI group it switches off.
/// </summary>
internal static class BusyOverlay
{
    public const string CanvasName = "BufferCanvas";
    public const string IconName = "BufferIcon";
    /// <summary>A wait shorter than this shows no dim at all.</summary>
    public const float ShowDelay = 0.15f;

    public static (SceneObject Canvas, SceneObject Icon) Build(UiParts p, Scene scene)
    {
        var holder = scene.CreateObject("Busy");
        var canvas = p.Canvas(holder.Transform, CanvasName, BusyOrder, active: false, fade: false);
        var content = p.Fill(canvas.Transform, "BufferContent", group: true);
        p.PopIn(canvas.SceneObject, null, content.GetComponent<CanvasGroup>(), ShowDelay);
        var t = content.Transform;
        var dim = p.Scrim(t, Palette.Navy.WithAlpha(0.5f));
        dim.SceneObject.Name = "BufferScrim";
        var badge = p.Image(t, "BufferBadge", SpriteNames.WhiteRound, Width / 2, 900, 220, 220, Palette.Navy.WithAlpha(0.9f)).Transform;
        var icon = p.Image(badge, IconName, SpriteNames.Spinner, 110, 110, 150, 150);
        var explainer = holder.AddComponent<BusyExplainer>();
        explainer._overlay = canvas.SceneObject;
        explainer._plain = p.Bright(t, "BufferText", BusyExplainer.Waiting, Width / 2, 1090, 700, 70, 52).SceneObject;
        var panel = p.Pill(t, "BufferReason", Width / 2, 1150, 900, 240, Palette.Navy.WithAlpha(0.92f));
        explainer._panel = panel.SceneObject;
        explainer._reason = p.Bright(panel.Transform, "BufferReasonText", "", 450, 82, 840, 80, 58);
        explainer._detail = p.Label(panel.Transform, "BufferDetail", "", 450, 172, 840, 70, 40, Palette.Cream);
        panel.SceneObject.SetActive(false);
        return (canvas.SceneObject, icon.SceneObject);
    }
}
