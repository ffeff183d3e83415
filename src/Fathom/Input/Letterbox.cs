using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Input;

/// <summary>
/// Where the reference frame lands in a window of a given size: scaled to fit, aspect kept, centred, black bars
/// on the remaining sides. Maps window pixels back to reference pixels.
/// </summary>
public readonly record struct Letterbox(Rectangle Destination, int ReferenceWidth, int ReferenceHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int referenceWidth, int referenceHeight)
    {
        var scale = Math.Min(windowWidth / (double)referenceWidth, windowHeight / (double)referenceHeight);
        var width = Math.Max(1, (int)Math.Round(referenceWidth * scale));
        var height = Math.Max(1, (int)Math.Round(referenceHeight * scale));
        var destination = new Rectangle((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
        return new Letterbox(destination, referenceWidth, referenceHeight);
    }

    /// <summary>Reference coordinates of a window pixel; outside 0..size when the pixel is in a bar.</summary>
    public Vector2 ToReference(Point window) => new(
        (window.X - Destination.X) * (float)ReferenceWidth / Destination.Width,
        (window.Y - Destination.Y) * (float)ReferenceHeight / Destination.Height);

    public bool Contains(Vector2 reference) =>
        reference.X >= 0 && reference.Y >= 0 && reference.X < ReferenceWidth && reference.Y < ReferenceHeight;

    public Vector2 Clamp(Vector2 reference) => new(
        Math.Clamp(reference.X, 0, ReferenceWidth - 1),
        Math.Clamp(reference.Y, 0, ReferenceHeight - 1));
}
