namespace Fathom.Engine.UI;

/// <summary>Switches interaction, pointer hits and opacity for a whole branch of the UI.</summary>
public sealed class CanvasGroup : Component
{
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public float Alpha { get; set; } = 1f;
}
