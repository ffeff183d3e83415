/*
 * Builds the start-up problem panel and the pause panel and returns the component that runs each.
 * Both methods follow one pattern: a root object carries the component, a canvas under it starts
 * inactive, and the scrim, card and controls go inside that canvas. The component keeps the canvas
 * object in its _panel field, and the buttons call back into the component.
 */
using Fathom.Engine;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Foundation;
using Fathom.Game.Layout;
using static Fathom.Game.Layout.ScreenStyle;

namespace Fathom.Game.Session;

/// <summary>The panels the composition root adds over the screens: the start-up problem and the pause panel.</summary>
internal static class SessionPanels
{
    public const int ProblemOrder = 93;
    /// <summary>
    /// Far above the problem panel's 93, so the pause panel comes out on top when both are shown.
    /// </summary>
    public const int PauseOrder = 1500;

    public static StartupProblemPanel StartupProblem(Scene scene, UiParts p, ApplicationService application)
    {
        var root = scene.CreateObject("StartupProblemUI");
        var canvas = p.Canvas(root.Transform, "StartupProblem", ProblemOrder, active: false, fade: false);
        // The component sits on the root, so it stays active while the canvas is off. It must
        // exist before the buttons, which bind to its methods.
        var panel = root.AddComponent<StartupProblemPanel>();
        panel._application = application;
        panel._panel = canvas.SceneObject;
        p.Scrim(canvas.Transform);
        // Positions inside the card count from its own corner: x = 440 is the middle of its 880
        // units.
        var card = p.Card(canvas.Transform, "StartupProblemCard", Width / 2, 1000, 880, 720).Transform;
        p.Ribbon(card, "StartupProblemRibbon", "Oh no!", 880, 10);
        p.Label(card, "StartupProblemTitle", "Something went wrong", 440, 200, 800, 90, 64, font: TextFont.Display);
        panel._message = p.Label(card, "StartupProblemText", "", 440, 340, 780, 170, Body, wrap: true);
        p.LabelButton(card, "BtnStartupRetry", SpriteNames.ButtonColor.Green, 440, 520, 560, 160, "TRY AGAIN", panel.Retry,
            size: 64, font: TextFont.Display);
        p.LabelButton(card, "BtnStartupQuit", SpriteNames.ButtonColor.Red, 440, 650, 360, 100, "Quit", panel.Quit, size: 44);
        return panel;
    }

    public static PausePanel Pause(Scene scene, UiParts p)
    {
        var root = scene.CreateObject("PauseUI");
        var canvas = p.Canvas(root.Transform, "Pause", PauseOrder, active: false, fade: false);
        var pause = root.AddComponent<PausePanel>();
        pause._panel = canvas.SceneObject;
        p.Scrim(canvas.Transform);
        var card = p.Card(canvas.Transform, "PauseCard", Width / 2, 960, 760, 560).Transform;
        p.Ribbon(card, "PauseRibbon", "Paused", 760, 10);
        p.Label(card, "PauseText", "Take a breath. The fish will wait.", 380, 230, 680, 120, Body, wrap: true);
        p.LabelButton(card, "BtnResume", SpriteNames.ButtonColor.Green, 380, 400, 520, 160, "RESUME", pause.Toggle,
            size: 64, font: TextFont.Display);
        p.Label(card, "PauseHint", "Esc resumes too", 380, 515, 600, 54, 40);
        return pause;
    }
}
