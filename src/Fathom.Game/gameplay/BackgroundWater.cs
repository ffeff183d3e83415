/*
 * Fits three pools to the view on each Update: one stretched sky sprite, a stack of water bands
 * and a row of foam tiles. The bands split the view's height evenly and take their colour from
 * their depth, while the foam sits on a world grid, so it doesn't slide along with the camera.
 * BackgroundOrder decides how these layers stack with the other decorations.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>The sky above y = 0, the foam line and the water below it, in bands tinted by their depth.</summary>
internal sealed class BackgroundWater
{
    private const float SkyHeight = 30f;
    private readonly BackgroundSpawnConfig _config;
    private readonly SpritePool _bands;
    private readonly SpritePool _sky;
    private readonly SpritePool _foam;
    private readonly float _pixelSize;
    private readonly float _foamWidth;

    public BackgroundWater(Scene scene, Transform parent, BackgroundSpawnConfig config, Sprite? pixel, Sprite? foam)
    {
        _config = config;
        // Scales are divided by this on both axes, which relies on the pixel sprite being square.
        _pixelSize = pixel?.Size.X ?? 1f;
        _foamWidth = foam?.Size.X ?? 1f;
        _sky = new SpritePool(scene, parent, "Sky", pixel, BackgroundOrder.Water);
        _bands = new SpritePool(scene, parent, "Water", pixel, BackgroundOrder.Water);
        _foam = new SpritePool(scene, parent, "Foam", foam, BackgroundOrder.Foam);
        _sky.Grow(1);
        _bands.Grow(config.WaterBands);
        _foam.Grow(foam is null ? 0 : 8);
    }

    public void Update(in BackgroundFrame f)
    {
        var width = f.Right - f.Left + 1f;
        var centreX = (f.Left + f.Right) * 0.5f;
        SpritePool.Place(_sky[0], new Vector2(centreX, SkyHeight / 2), new Vector2(width, SkyHeight) / _pixelSize, 0f, _config.SkyColor);

        // Bands cover the view below the surface; the overlap hides seams.
        var top = MathF.Min(f.Top, 0f);
        // The whole view is divided, including any part above the surface. For a view from -5 to 5
        // with five bands, the third is cut from -1..1 to -1..0 and the two above it are hidden.
        var height = (f.Top - f.Bottom) / _bands.Count;
        for (var i = 0; i < _bands.Count; i++)
        {
            var low = f.Bottom + i * height;
            var high = MathF.Min(low + height, top);
            if (high <= low) { SpritePool.Hide(_bands[i]); continue; }
            // The sign flip turns a world y into a positive depth, so a band from -5 to -3 is
            // coloured for depth 4.
            var colour = _config.ColorAtDepth(-(low + high) * 0.5f);
            SpritePool.Place(_bands[i], new Vector2(centreX, (low + high) * 0.5f), new Vector2(width, high - low + 0.02f) / _pixelSize, 0f, colour);
        }

        // Floor rounds towards the left for negative values too: a left edge of -3.2 with tiles 2
        // wide starts at -4, where truncation would start at -2 and leave a gap.
        var first = MathF.Floor(f.Left / _foamWidth) * _foamWidth;
        for (var i = 0; i < _foam.Count; i++)
        {
            var x = first + i * _foamWidth;
            if (f.Bottom > 0.5f || f.Top < -0.5f || x > f.Right + _foamWidth) { SpritePool.Hide(_foam[i]); continue; }
            SpritePool.Place(_foam[i], new Vector2(x, 0f), Vector2.One, 0f, Color.White);
        }
    }
}

/// <summary>Sorting orders of the background: all behind the items (0 and up).</summary>
internal static class BackgroundOrder
{
    /// <summary>
    /// Larger values draw in front, so foam covers the rays and bubbles where they meet the
    /// surface.
    /// </summary>
    public const int Water = -100;
    public const int Rays = -90;
    public const int FarFish = -80;
    public const int Weeds = -70;
    public const int Sparkles = -60;
    public const int Bubbles = -50;
    public const int Foam = -40;
}
