namespace Fathom.Engine.UI;

/// <summary>What a press at a point lands on: the topmost raycast target, its canvas, and the button it belongs to (if any).</summary>
public sealed record UiHit(Graphic Target, Canvas Canvas, Button? Button);
