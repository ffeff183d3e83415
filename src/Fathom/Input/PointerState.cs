using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Input;

/// <summary>The primary pointer in reference pixels.</summary>
/// <param name="Position">Always inside the reference frame (clamped while a drag leaves it).</param>
/// <param name="IsDown">Held, having been pressed inside the frame.</param>
/// <param name="Pressed">Went down this frame.</param>
/// <param name="Released">Went up this frame.</param>
/// <param name="IsOverFrame">The pointer is over the frame rather than a black bar.</param>
public readonly record struct PointerState(Vector2 Position, bool IsDown, bool Pressed, bool Released, bool IsOverFrame);
