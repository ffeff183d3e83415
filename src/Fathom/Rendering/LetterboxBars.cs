using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The bars around a letterboxed picture, each with the strip of the picture that fills it: the picture's
/// outermost row or column on that side, stretched across the bar.
/// </summary>
public static class LetterboxBars
{
    public static IEnumerable<(Rectangle Bar, Rectangle Source)> Of(Rectangle picture, int windowWidth, int windowHeight,
        int pictureWidth, int pictureHeight)
    {
        if (picture.Y > 0)
            yield return (new Rectangle(0, 0, windowWidth, picture.Y), new Rectangle(0, 0, pictureWidth, 1));
        if (picture.Bottom < windowHeight)
            yield return (new Rectangle(0, picture.Bottom, windowWidth, windowHeight - picture.Bottom),
                new Rectangle(0, pictureHeight - 1, pictureWidth, 1));
        if (picture.X > 0)
            yield return (new Rectangle(0, picture.Y, picture.X, picture.Height), new Rectangle(0, 0, 1, pictureHeight));
        if (picture.Right < windowWidth)
            yield return (new Rectangle(picture.Right, picture.Y, windowWidth - picture.Right, picture.Height),
                new Rectangle(pictureWidth - 1, 0, 1, pictureHeight));
    }

    /// <summary>True for the one-column strip of a side bar.</summary>
    public static bool IsSide(Rectangle edge) => edge.Width == 1 && edge.Height > 1;

    /// <summary>The side bar's edge column widened inward to a 24th of the picture (clear of the screens' cards and buttons): the strip its colours are averaged from.</summary>
    public static Rectangle SideStrip(Rectangle edge, int pictureWidth)
    {
        var width = Math.Max(1, pictureWidth / 24);
        return new Rectangle(edge.X == 0 ? 0 : pictureWidth - width, edge.Y, width, edge.Height);
    }
}
