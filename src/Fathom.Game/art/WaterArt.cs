/*
 * Paints the water scenery as sprites, one method per picture. Each painter opens an ArtBoard of
 * fixed design size, draws on its canvas in those design units, and passes the board to World with
 * a sprite name and pivot. Scale goes only to the board, so the coordinates do not change with it.
 * Painters share no state and can run in any order, but inside one the order of drawing matters,
 * since later fills lie over earlier ones.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>
/// Water scenery and particles. Light ray, bubble, sparkle and glow are white-based so they can be
/// tinted and faded by their renderer's colour.
/// </summary>
internal static class WaterArt
{
    /// <summary>
    /// The entries are the methods themselves, so nothing is painted until a caller invokes one
    /// with a scale.
    /// </summary>
    public static IEnumerable<Func<float, SpriteArt>> Painters() => [LightRay, Bubble, Weed, FarFish, Sparkle, Glow, Foam, WaterDepth];

    /// <summary>A soft shaft of light, narrow at the top (pivot) and fading out downward.</summary>
    public static SpriteArt LightRay(float scale)
    {
        var b = new ArtBoard(160, 720, scale);
        var c = b.Canvas;
        // The shaft widens from 44 to 120 units and runs 20 past the board at both ends, which
        // keeps its blurred ends out of the picture.
        var shaft = ShapePath.Polygon(new Vector2(58, -20), new Vector2(102, -20), new Vector2(140, 740), new Vector2(20, 740));
        c.Fill(shaft, Paint.Linear(new Vector2(0, 0), new Vector2(0, 720),
            (0, Tone.Alpha(Color.White, 0.55f)), (0.5f, Tone.Alpha(Color.White, 0.22f)), (1, Tone.Alpha(Color.White, 0))), blur: 9);
        return b.World(SpriteNames.LightRay, 80, 0);
    }

    public static SpriteArt Bubble(float scale)
    {
        var b = new ArtBoard(44, 44, scale);
        var c = b.Canvas;
        var centre = new Vector2(22, 22);
        c.Fill(ShapePath.Circle(centre, 17), Paint.Radial(centre, 17, (0, Tone.Alpha(Color.White, 0.05f)), (0.75f, Tone.Alpha(Color.White, 0.18f)), (1, Tone.Alpha(Color.White, 0.4f))));
        c.Stroke(ShapePath.Circle(centre, 17), 2.6f, Tone.Alpha(Color.White, 0.9f));
        c.Stroke(ShapePath.Arc(centre, 11.5f, MathF.PI * 1.05f, MathF.PI * 1.45f), 3.2f, Tone.Alpha(Color.White, 0.95f));
        c.Fill(ShapePath.Circle(28, 29, 2.2f), Tone.Alpha(Color.White, 0.8f));
        return b.World(SpriteNames.Bubble, 22, 22);
    }

    /// <summary>A clump of kelp; the pivot is its root at the bottom middle.</summary>
    public static SpriteArt Weed(float scale)
    {
        var b = new ArtBoard(140, 360, scale);
        var c = b.Canvas;
        var outline = Color.FromHex("#0B3B2A");
        // Roots sit at y 362, below the 360-unit board, which hides the cut stem ends. The tallest
        // strand comes last so that it is painted over the others.
        var strands = new[]
        {
            (Root: new Vector2(36, 362), Sway: -14f, Height: 210f, Width: 10f, Color: Color.FromHex("#1F7A50")),
            (Root: new Vector2(100, 362), Sway: 18f, Height: 260f, Width: 10f, Color: Color.FromHex("#48B884")),
            (Root: new Vector2(66, 362), Sway: -22f, Height: 330f, Width: 12f, Color: Color.FromHex("#2E9E6A")),
        };
        foreach (var s in strands)
        {
            var spine = new List<Vector2>();
            for (var i = 0; i <= 48; i++)
            {
                var t = i / 48f;
                // Multiplying by t pins the root and lets the swing grow upward. With Sway -22, t
                // = 1/3 shifts x by about -7.3, while t = 1 shifts it by +22 because sin(1.5π) is
                // -1, so that tip ends at (88, 32).
                spine.Add(s.Root + new Vector2(MathF.Sin(t * MathF.PI * 1.5f) * s.Sway * t, -t * s.Height));
            }
            var body = FishKit.Tube(spine, t => s.Width * (1 - 0.5f * t));
            // Broad blades alternating left and right, longer toward the top.
            var leaves = new ShapePath();
            var ribs = new ShapePath();
            for (var i = 6; i < 46; i += 5)
            {
                var p = spine[i];
                // i runs 6, 11, 16 up to 41, so i / 5 gives 1, 2, 3 up to 8 and its parity flips
                // the side at each blade. The loop step and this divisor must stay equal to keep
                // the alternation.
                var side = i / 5 % 2 == 0 ? 1f : -1f;
                var len = 22 + i * 0.25f;
                var tip = p + new Vector2(side * len, -len * 0.7f);
                leaves.MoveTo(p + new Vector2(0, 6))
                    .CubicTo(p + new Vector2(side * len * 0.3f, 4), tip + new Vector2(-side * 4, 12), tip)
                    .CubicTo(tip + new Vector2(-side * len * 0.5f, -2), p + new Vector2(side * 4, -10), p + new Vector2(0, -6))
                    .Close();
                ribs.MoveTo(p + new Vector2(side * 4, 0)).QuadTo(p + new Vector2(side * len * 0.5f, -len * 0.1f), tip - new Vector2(side * 4, -3));
            }
            // The outline goes down first so that the fills cover its inner part. The stem is
            // filled after the blades to hide their bases.
            FishKit.Outline(c, outline, 2.5f, leaves, body);
            c.Fill(leaves, Paint.Linear(new Vector2(0, 0), new Vector2(0, 360), Tone.Tint(s.Color, 0.3f), s.Color));
            c.Fill(body, Paint.Linear(new Vector2(0, 0), new Vector2(0, 360), Tone.Tint(s.Color, 0.2f), Tone.Shade(s.Color, 0.25f)));
            c.Stroke(ribs, 1.6f, Tone.Alpha(Tone.Shade(s.Color, 0.35f), 0.5f));
        }
        return b.World(SpriteNames.Weed, 60, 358);
    }

    /// <summary>A distant fish, one flat deep-blue shape for the background layer.</summary>
    public static SpriteArt FarFish(float scale)
    {
        var b = new ArtBoard(150, 64, scale);
        var c = b.Canvas;
        var shape = new ShapePath().MoveTo(144, 32)
            .CubicTo(134, 14, 108, 8, 86, 8).CubicTo(66, 8, 48, 18, 36, 28)
            .LineTo(8, 8).CubicTo(14, 20, 14, 44, 8, 56).LineTo(36, 36)
            .CubicTo(48, 46, 66, 56, 86, 56).CubicTo(108, 56, 134, 50, 144, 32).Close();
        var fin = new ShapePath().MoveTo(76, 10).CubicTo(84, 0, 100, 0, 110, 6).LineTo(104, 12).Close();
        var color = Color.FromHex("#0B3C61");
        c.Fill(shape, color);
        c.Fill(fin, color);
        // Cuts the eye out as a hole that shows what lies behind the fish. It must follow the
        // fills, which would otherwise cover it.
        c.Erase(ShapePath.Circle(124, 26, 3.5f));
        return b.World(SpriteNames.FarFish, 80, 32);
    }

    /// <summary>A four-pointed twinkle with a warm core.</summary>
    public static SpriteArt Sparkle(float scale)
    {
        var b = new ArtBoard(56, 56, scale);
        var c = b.Canvas;
        var centre = new Vector2(28, 28);
        c.Fill(ShapePath.Circle(centre, 16), Paint.Radial(centre, 16, Tone.Alpha(Color.FromHex("#FFF3C4"), 0.8f), Tone.Alpha(Color.White, 0)));
        c.Fill(FishKit.Twinkle(centre, 25), Color.White);
        // The 45-degree turn puts the small star's points between the large one's. Without the
        // centre argument it would rotate about the origin and move away.
        c.Fill(FishKit.Twinkle(centre, 11).Transformed(Matrix3x2.CreateRotation(MathF.PI / 4, centre)), Tone.Alpha(Color.White, 0.9f));
        return b.World(SpriteNames.Sparkle, 28, 28);
    }

    /// <summary>A soft round glow for deep-water particles; tint it.</summary>
    public static SpriteArt Glow(float scale)
    {
        var b = new ArtBoard(64, 64, scale);
        var centre = new Vector2(32, 32);
        // Alpha reaches 0 at radius 31, inside the 32-unit half-width, so the glow has no hard
        // rim.
        b.Canvas.Fill(ShapePath.Circle(centre, 31), Paint.Radial(centre, 31,
            (0, Color.White), (0.2f, Tone.Alpha(Color.White, 0.9f)), (0.5f, Tone.Alpha(Color.White, 0.3f)), (1, Tone.Alpha(Color.White, 0))));
        return b.World(SpriteNames.Glow, 32, 32);
    }

    /// <summary>The white foam line at the surface; it tiles horizontally (its waves repeat at its width).</summary>
    public static SpriteArt Foam(float scale)
    {
        const float w = 256;
        var b = new ArtBoard(w, 40, scale);
        var c = b.Canvas;
        var path = new ShapePath().MoveTo(-2, 0).LineTo(w + 2, 0).LineTo(w + 2, 18);
        const int waves = 4;
        // Builds the lower edge from right to left, starting at (258, 18). For i = 3, x1 is 192
        // and mid is 224: one curve dips and ends at y 24 on mid, the next dips again and rises to
        // y 18 at x1.
        for (var i = waves - 1; i >= 0; i--)
        {
            var x1 = i * w / waves;
            var mid = x1 + w / waves / 2;
            path.QuadTo(mid + 16, 32, mid, 24).QuadTo(mid - 16, 32, x1, 18);
        }
        path.LineTo(-2, 18).Close();
        c.Fill(path, Paint.Linear(new Vector2(0, 0), new Vector2(0, 30), Color.White, Tone.Alpha(Color.White, 0.85f)));
        // The drops stay at least 17 units from either side, so the tiling seam cuts none of them.
        foreach (var (x, y, r) in new[] { (20f, 30f, 3f), (96f, 33f, 2.5f), (150f, 30f, 3.2f), (222f, 34f, 2.2f) })
            c.Fill(ShapePath.Circle(x, y, r), Tone.Alpha(Color.White, 0.85f));
        return b.World(SpriteNames.Foam, w / 2, 10);
    }

    /// <summary>Surface-to-abyss water colours top to bottom, stretched behind the scene.</summary>
    public static SpriteArt WaterDepth(float scale)
    {
        var b = new ArtBoard(8, 512, scale);
        // The rectangle passes the board by one unit on each side to cover its edges fully. Colour
        // varies only with y, so sideways stretching does not alter it.
        b.Canvas.Fill(ShapePath.Rect(-1, -1, 10, 514), Paint.Linear(new Vector2(0, 0), new Vector2(0, 512),
            (0, Palette.WaterSurface), (0.15f, Palette.WaterShallow), (0.45f, Palette.WaterMid), (0.75f, Palette.WaterDeep), (1, Palette.WaterAbyss)));
        return b.World(SpriteNames.WaterDepth, 4, 0);
    }
}
