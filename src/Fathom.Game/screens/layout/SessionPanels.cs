/*
 * Builds four panels that stand apart from the main screens: the offline strip, the page address,
 * the start-up problem and the pause panel. Each method creates its own root object, puts the
 * canvas under it and the controlling component on the root itself. The component thus stays
 * active while its visible part is hidden, and it switches that part through a reference set here.
 * Buttons are bound straight to the component's methods, and the component is returned to the
 * caller.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Foundation;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The panels the composition root adds over the screens: the start-up problem, the pause panel, a page's address.</summary>
internal static class SessionPanels
{
    /// <summary>
    /// These values interleave with the orders in ScreenStyle: the problem panel covers the loading
    /// screen (90) but not the update screen (95), the address panel covers both, and the pause
    /// panel lies above even the busy overlay (1000).
    /// </summary>
    public const int ProblemOrder = 93;
    public const int AddressOrder = 97;
    public const int PauseOrder = 1500;

    /// <summary>
    /// Just above the loading screen and below the problem panel, so a start-up problem covers the
    /// strip.
    /// </summary>
    public const int OfflineOrder = 91;

    public static OfflineStrip Offline(Scene scene, UiParts p, SceneObject loading)
    {
        var root = scene.CreateObject("OfflineUI");
        var canvas = p.Canvas(root.Transform, "Offline", OfflineOrder, active: true, fade: false);
        var strip = root.AddComponent<OfflineStrip>();
        strip._loading = loading;
        // Centred at 1610 and 250 high, the strip ends at 1735, clear of the banner space that
        // begins at 1770.
        var pill = p.Pill(canvas.Transform, "OfflineStrip", Width / 2, 1610, 940, 250, Palette.Navy.WithAlpha(0.82f));
        strip._strip = pill.SceneObject;
        var t = pill.Transform;
        strip._icon = p.Image(t, "OfflineIcon", SpriteNames.Spinner, 100, 78, 64, 64).SceneObject;
        strip._message = p.Bright(t, "OfflineText", OfflineStrip.Message(null), 500, 78, 760, 70, 46);
        p.LabelButton(t, "BtnRetryNow", SpriteNames.ButtonColor.Yellow, 470, 180, 440, 110, "Retry now", strip.RetryNow, size: 46);
        // Only the pill is hidden; the canvas stays active, so activating the pill is enough to
        // show the strip.
        pill.SceneObject.SetActive(false);
        return strip;
    }

    public static AddressPanel Address(Scene scene, UiParts p)
    {
        var root = scene.CreateObject("AddressUI");
        var canvas = p.Canvas(root.Transform, "Address", AddressOrder, active: false);
        var panel = root.AddComponent<AddressPanel>();
        // The panel holds the whole canvas, so scrim and card appear and disappear together.
        panel._panel = canvas.SceneObject;
        p.Scrim(canvas.Transform);
        const float w = 900, h = 740;
        var card = p.Card(canvas.Transform, "AddressCard", Width / 2, 980, w, h);
        p.PopIn(canvas.SceneObject, card.Transform, card.GetComponent<CanvasGroup>());
        var c = card.Transform;
        p.Label(c, "AddressTitle", "Open the page", w / 2, 110, w - 260, 120, 88, font: TextFont.Display);
        p.IconButton(c, "BtnCloseAddress", SpriteNames.ButtonColor.Red, w - 40, 40, 124, SpriteNames.Close, panel.Close);
        // The status and address labels are kept by the panel because their text can change; the
        // status starts with the standard hint.
        panel._status = p.Label(c, "AddressStatus", AddressPanel.Hint, w / 2, 255, 780, 110, Body, wrap: true);
        var field = p.Pill(c, "AddressField", w / 2, 390, 800, 120, Palette.Navy.WithAlpha(0.1f)).Transform;
        panel._address = p.Label(field, "AddressText", "", 400, 60, 760, 100, 42, wrap: true);
        p.LabelButton(c, "BtnCopyAddress", SpriteNames.ButtonColor.Green, w / 2, 570, 520, 150, "COPY", panel.Copy,
            size: 64, font: TextFont.Display);
        p.Label(c, "AddressNote", "Links open outside the game.", w / 2, 688, 700, 50, 34, Palette.Navy.WithAlpha(0.65f));
        return panel;
    }

    public static StartupProblemPanel StartupProblem(Scene scene, UiParts p, ApplicationService application)
    {
        var root = scene.CreateObject("StartupProblemUI");
        var canvas = p.Canvas(root.Transform, "StartupProblem", ProblemOrder, active: false, fade: false);
        // The component listens for problems between OnEnable and OnDisable. On the canvas it
        // would lose its subscription whenever the panel was hidden, so it sits on the root.
        var panel = root.AddComponent<StartupProblemPanel>();
        panel._application = application;
        panel._panel = canvas.SceneObject;
        p.Scrim(canvas.Transform);
        var card = p.Card(canvas.Transform, "StartupProblemCard", Width / 2, 1000, 880, 720).Transform;
        p.Ribbon(card, "StartupProblemRibbon", "Oh no!", 880, 10);
        p.Label(card, "StartupProblemTitle", "Something went wrong", 440, 200, 800, 90, 64, font: TextFont.Display);
        panel._message = p.Label(card, "StartupProblemText", "", 440, 340, 780, 170, Body, wrap: true);
        // Retry spans 440 to 600 and Quit 600 to 700 on a 720 high card. They already touch, so
        // making either taller means moving the other.
        p.LabelButton(card, "BtnStartupRetry", SpriteNames.ButtonColor.Green, 440, 520, 560, 160, "TRY AGAIN", panel.Retry,
            size: 64, font: TextFont.Display);
        // Quit only invokes QuitRequested, so the button does nothing until the host has set that
        // action.
        p.LabelButton(card, "BtnStartupQuit", SpriteNames.ButtonColor.Red, 440, 650, 360, 100, "Quit", panel.Quit, size: 44);
        return panel;
    }

    public static PausePanel Pause(Scene scene, UiParts p)
    {
        var root = scene.CreateObject("PauseUI");
        var canvas = p.Canvas(root.Transform, "Pause", PauseOrder, active: false, fade: false);
        // PausePanel polls Escape in Update, so it must be on the active root: on the hidden
        // canvas it could not notice the key that opens it.
        var pause = root.AddComponent<PausePanel>();
        pause._panel = canvas.SceneObject;
        p.Scrim(canvas.Transform);
        var card = p.Card(canvas.Transform, "PauseCard", Width / 2, 960, 760, 560).Transform;
        p.Ribbon(card, "PauseRibbon", "Paused", 760, 10);
        p.Label(card, "PauseText", "Take a breath. The fish will wait.", 380, 230, 680, 120, Body, wrap: true);
        // The button calls the same Toggle as Escape. It can be pressed only while the panel
        // shows, when the game is already paused, so here Toggle resumes.
        p.LabelButton(card, "BtnResume", SpriteNames.ButtonColor.Green, 380, 400, 520, 160, "RESUME", pause.Toggle,
            size: 64, font: TextFont.Display);
        p.Label(card, "PauseHint", "Esc resumes too", 380, 515, 600, 54, 40);
        return pause;
    }
}
