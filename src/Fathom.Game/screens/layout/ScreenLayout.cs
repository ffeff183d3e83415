using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Screens;

namespace Fathom.Game.Screens.Layout;

/// <summary>What <see cref="ScreenLayoutBuilder.Build"/> made, for the composition root to wire.</summary>
public sealed class ScreenLayout
{
    /// <summary>Parent of every screen canvas; its group is what the busy overlay switches.</summary>
    public required SceneObject UiRoot { get; init; }
    public required CanvasGroup UiCanvasGroup { get; init; }
    public required EventSystem EventSystem { get; init; }
    /// <summary>The busy overlay (hidden) and its spinning icon.</summary>
    public required SceneObject BufferCanvas { get; init; }
    public required SceneObject BufferIcon { get; init; }
    public required UIElementMediator Elements { get; init; }
    public required UIEventMediator Buttons { get; init; }
    public required UIView View { get; init; }
    public required UIController Controller { get; init; }

    /// <summary>Gives the busy overlay its four scene references.</summary>
    public void WireBuffer(BufferService buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer._bufferCanvas = BufferCanvas;
        buffer._bufferIcon = BufferIcon;
        buffer._uiCanvasGroup = UiCanvasGroup;
        buffer._eventSystem = EventSystem;
    }
}
