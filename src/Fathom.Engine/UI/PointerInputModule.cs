namespace Fathom.Engine.UI;

/// <summary>
/// The event system's pointer input. While it is disabled (or missing) the UI neither takes presses nor
/// consumes them: gameplay sees the pointer as if there were no UI.
/// </summary>
public sealed class PointerInputModule : Component
{
}
