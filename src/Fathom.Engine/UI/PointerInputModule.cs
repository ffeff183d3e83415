namespace Fathom.Engine.UI;

/// <summary>The event system's pointer input; while disabled the UI receives no presses.</summary>
public sealed class PointerInputModule : Component
{
}
