using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>The camera's view for one frame, plus what world text needs to lay itself out.</summary>
internal readonly struct WorldView
{
    public WorldView(Vector2 center, float halfHeight, ITextMeasurer measurer, InlineSpriteSheet? sprites)
    {
        Center = center;
        HalfExtent = new Vector2(halfHeight * ReferenceScreen.Width / ReferenceScreen.Height, halfHeight);
        PixelsPerUnit = ReferenceScreen.Height / (2 * halfHeight);
        Measurer = measurer;
        Sprites = sprites;
    }

    public Vector2 Center { get; }
    public Vector2 HalfExtent { get; }
    public float PixelsPerUnit { get; }
    public ITextMeasurer Measurer { get; }
    public InlineSpriteSheet? Sprites { get; }

    public Vector2 ToScreen(Vector3 world) => new(
        (world.X - Center.X) * PixelsPerUnit + ReferenceScreen.Width / 2,
        (Center.Y - world.Y) * PixelsPerUnit + ReferenceScreen.Height / 2);

    /// <summary>True when a circle of the radius around the point overlaps the view.</summary>
    public bool Sees(Vector3 p, float radius) =>
        MathF.Abs(p.X - Center.X) <= HalfExtent.X + radius && MathF.Abs(p.Y - Center.Y) <= HalfExtent.Y + radius;

    /// <summary>Screen rotation (radians, clockwise) of a world rotation (degrees, counter-clockwise).</summary>
    public static float ScreenRotation(float worldDegrees) => -worldDegrees * Mathf.Deg2Rad;
}
