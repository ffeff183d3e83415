namespace Fathom.Engine.UI;

/// <summary>The UI event system; its pointer input module can be switched off.</summary>
public sealed class EventSystem : Component
{
    public PointerInputModule? CurrentInputModule => GetComponent<PointerInputModule>();
}
