/*
 * Creates the scene objects for the interface in a fixed order and returns them as a ScreenLayout.
 * The mediators, view and controller live on one object, while the screen canvases go under a
 * separate root whose CanvasGroup can switch them together. The builders share one UiParts and one
 * element registry, and later builders read what earlier ones stored there.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Presentation;
using Fathom.Game.Screens;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// Builds every screen and overlay on the 1080x1920 portrait canvas, binds each button to its mediator
/// handler and fills the element registry. At start only the loading screen is shown.
/// </summary>
public static class ScreenLayoutBuilder
{
    public const string ScreensObjectName = "Screens";
    public const string UiRootName = "UI";
    public const string EventSystemName = "EventSystem";

    /// <param name="levelSpace">The world text that shows the hook's free space (the bobber's); optional.</param>
    public static ScreenLayout Build(Scene scene, SpriteAtlas atlas, ITextComponent? levelSpace = null)
    {
        // Checked before anything is created, so a bad call leaves no half-built objects in the
        // scene.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(atlas);
        var screens = scene.CreateObject(ScreensObjectName);
        var elements = screens.AddComponent<UIElementMediator>();
        var buttons = screens.AddComponent<UIEventMediator>();
        var view = screens.AddComponent<UIView>();
        var controller = screens.AddComponent<UIController>();
        controller._element = elements;
        controller._view = view;

        var events = scene.CreateObject(EventSystemName);
        var eventSystem = events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var root = scene.CreateObject(UiRootName);
        var group = root.AddComponent<CanvasGroup>();
        var parts = new UiParts(scene, atlas);
        var ui = root.Transform;
        elements.Level.LevelSpace = levelSpace;

        // Order matters from here on. The menu and end screen must come before PayoutFlight, which
        // copies their canvases and currency texts from the registry, and before ProgressScreens,
        // which throws without a menu and skips its strip without an end screen.
        RunScreens.Level(parts, ui, elements);
        RunFeedbackLayout.Build(parts, ui);
        MenuScreens.Menu(parts, ui, elements, buttons);
        RunScreens.End(parts, ui, elements, buttons);
        EndCatchRowLayout.Build(parts, elements.Canvas.End!, screens.Transform);
        RunFeedbackLayout.PayoutFlight(parts, ui, elements);
        RunScreens.Offers(parts, ui, elements, buttons);
        MenuOverlays.Settings(parts, ui, elements, buttons);
        MenuOverlays.Tutorial(parts, ui, elements, buttons);
        MenuOverlays.Notices(parts, ui, elements, buttons);
        ProgressScreens.Build(parts, ui, elements, view);
        EndCatchRowLayout.LinkEnd(elements.Canvas.End!);
        MenuScreens.Loading(parts, ui, elements, buttons);
        // Receives the scene instead of the UI root, unlike the screens above, because the root's
        // group is what gets switched while the overlay is busy.
        var (bufferCanvas, bufferIcon) = BusyOverlay.Build(parts, scene);

        return new ScreenLayout
        {
            UiRoot = root,
            UiCanvasGroup = group,
            EventSystem = eventSystem,
            BufferCanvas = bufferCanvas,
            BufferIcon = bufferIcon,
            Elements = elements,
            Buttons = buttons,
            View = view,
            Controller = controller,
        };
    }
}
