
namespace Fathom.Game.Presentation;

/// <summary>The references to every UI element the screen controller reads or changes, grouped by screen; set in the scene.</summary>
public sealed class UIElementMediator : Component
{
    public readonly CanvasElements Canvas = new();
    public readonly MenuElements Menu = new();
    public readonly SettingsElements Settings = new();
    public readonly ReviveElements Revive = new();
    public readonly LevelElements Level = new();
    public readonly EndElements End = new();
    public readonly FeatureElements Feature = new();
}
