namespace Fathom.Engine.UI;

/// <summary>
/// A canvas's input hit-tester: while it is enabled (and the canvas active) presses can reach the canvas's
/// raycast targets; switched off, the canvas is skipped and a press goes to what lies below it.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
