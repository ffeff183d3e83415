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
}
