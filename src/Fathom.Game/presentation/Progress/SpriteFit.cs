using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The largest size of a sprite's shape that fits a box, so a long eel and a round puff both fill their slot.</summary>
public static class SpriteFit
{
    public static Vector2 Size(Sprite sprite, float maxWidth, float maxHeight)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        return aspect >= maxWidth / maxHeight ? new Vector2(maxWidth, maxWidth / aspect) : new Vector2(maxHeight * aspect, maxHeight);
    }
}
