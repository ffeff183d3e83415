using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>
/// The fixed portrait frame everything is laid out in: 1080x1920 reference pixels, origin at the
/// top-left, y down. Pointer input, UI rectangles and every draw command use these pixels.
/// </summary>
public static class ReferenceScreen
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    public static Vector2 Size => new(Width, Height);
    public static Rect Bounds => new(0, 0, Width, Height);
}
