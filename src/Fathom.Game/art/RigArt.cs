/*
 * Draws the fishing rig's sprites, each on its own board in design units that the scale argument
 * sizes. Painters lists the functions so that a caller can run them later at a chosen scale. Each
 * one paints from back to front, with wide dark strokes first and narrower or lighter shapes over
 * them, so the dark margin left showing becomes the outline. Clips keep surface detail inside a
 * body and are popped before parts that overhang it. The last call names the sprite and passes its
 * pivot in the same design units.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>The fishing rig at the surface: hook, bobber, boat, rod and the line's white pixel.</summary>
internal static class RigArt
{
    private static readonly Color Steel = Color.FromHex("#CFD8DC");
    private static readonly Color SteelDark = Color.FromHex("#37474F");
    private static readonly Color WoodDark = Color.FromHex("#4A2C1A");

    public static IEnumerable<Func<float, SpriteArt>> Painters() => [Hook, Bobber, Boat, Rod, Pixel];

    /// <summary>A J hook; the pivot is the top of its eye ring, where the line ties on.</summary>
    public static SpriteArt Hook(float scale)
    {
        var b = new ArtBoard(64, 108, scale);
        var c = b.Canvas;
        var ring = ShapePath.Circle(40, 14, 8);
        var hook = new ShapePath().MoveTo(40, 22).LineTo(40, 72)
            .CubicTo(40, 92, 14, 96, 12, 74).LineTo(12, 58);
        var barb = ShapePath.Polygon(new Vector2(12, 44), new Vector2(22, 62), new Vector2(14.5f, 58), new Vector2(9, 60));
        // Stroking ring and hook as one path gives one mask, so their edges are not blended twice
        // where they meet. Under the 6.5 stroke of the hook, this leaves (12 - 6.5) / 2 = 2.75
        // units of outline on each side.
        c.Stroke(new ShapePath().Append(ring).Append(hook), 12, SteelDark);
        c.Stroke(barb, 6, SteelDark);
        c.Fill(barb, SteelDark);
        c.Stroke(ring, 5.5f, Paint.Linear(new Vector2(32, 6), new Vector2(48, 22), Color.White, Steel));
        // The gradient runs across the hook, so the shank at x 40 is nearly white while the point
        // at x 12 stays greyer.
        c.Stroke(hook, 6.5f, Paint.Linear(new Vector2(10, 0), new Vector2(44, 0), Color.FromHex("#90A4AE"), Color.White));
        c.Fill(barb, Color.FromHex("#B0BEC5"));
        c.Stroke(new ShapePath().MoveTo(38.5f, 28).LineTo(38.5f, 68), 1.8f, Tone.Alpha(Color.White, 0.9f));
        // The ring's path tops out at y 14 - 8 = 6 and its light stroke reaches up to 3.25, so y 3
        // meets the visible top.
        return b.World(SpriteNames.Hook, 40, 3);
    }

    /// <summary>A red-capped egg-shaped float with an antenna; the pivot sits on its waterline (the colour split).</summary>
    public static SpriteArt Bobber(float scale)
    {
        var b = new ArtBoard(96, 132, scale);
        var c = b.Canvas;
        // Sets the bottom of the red cap, the seam and the pivot together. The body's widest
        // points are written as 72 separately and would need to move with it.
        const float split = 72;
        var body = new ShapePath().MoveTo(48, 34)
            .CubicTo(70, 34, 82, 54, 81, 72).CubicTo(80, 94, 64, 112, 48, 116)
            .CubicTo(32, 112, 16, 94, 15, 72).CubicTo(14, 54, 26, 34, 48, 34).Close();
        var antenna = ShapePath.Line(new Vector2(48, 36), new Vector2(48, 12));
        var stem = ShapePath.Line(new Vector2(48, 112), new Vector2(48, 126));
        // Antenna and stem go down before the body, which then hides their inner ends.
        c.Stroke(new ShapePath().Append(antenna).Append(stem), 10, Palette.Navy);
        c.Stroke(body, 8, Palette.Navy);
        c.Stroke(antenna, 4.5f, Color.FromHex("#FFE082"));
        c.Stroke(stem, 4.5f, Palette.Cream);
        c.Fill(ShapePath.Circle(48, 12, 7.5f), Palette.Navy);
        c.Fill(ShapePath.Circle(48, 12, 5), Palette.Red);
        c.Fill(body, Paint.Radial(new Vector2(38, 86), 46, Color.White, Color.FromHex("#C9D6E5")));
        // The cap is a plain rectangle as wide as the board; this clip cuts it to the body's curve
        // and also holds in the blurred highlight.
        c.PushClip(body);
        c.Fill(ShapePath.Rect(0, 0, 96, split), Paint.Radial(new Vector2(38, 48), 44, Color.FromHex("#FF8A8D"), Color.FromHex("#D32F2F")));
        // A seam 3 units high centred on the split, from 70.5 to 73.5, covers the hard change of
        // colour.
        c.Fill(ShapePath.Rect(0, split - 1.5f, 96, 3), Tone.Alpha(Color.FromHex("#8E1B1B"), 0.6f));
        c.Fill(ShapePath.Ellipse(38, 50, 13, 8), Tone.Alpha(Color.White, 0.55f), blur: 2.5f);
        c.PopClip();
        c.Fill(ShapePath.Circle(35, 48, 3.5f), Tone.Alpha(Color.White, 0.95f));
        return b.World(SpriteNames.Bobber, 48, split);
    }

    /// <summary>A small wooden boat; the pivot is the waterline at the hull's middle.</summary>
    public static SpriteArt Boat(float scale)
    {
        var b = new ArtBoard(380, 170, scale);
        var c = b.Canvas;
        var wood = Palette.Wood;
        var hull = new ShapePath().MoveTo(14, 62)
            .LineTo(366, 50).CubicTo(360, 96, 330, 150, 270, 154)
            .LineTo(96, 154).CubicTo(50, 150, 22, 110, 14, 62).Close();
        var rim = new ShapePath().MoveTo(8, 60).LineTo(372, 46);
        var bench = ShapePath.RoundedRect(160, 40, 60, 14, 4);
        // The bench comes first so that the hull and rim, drawn later, hide its lower part.
        c.Fill(bench, WoodDark);
        c.Fill(ShapePath.RoundedRect(163, 42, 54, 9, 3), Tone.Tint(wood, 0.2f));
        c.Stroke(hull, 10, WoodDark);
        c.Fill(hull, Paint.Linear(new Vector2(0, 60), new Vector2(0, 154), (0, Tone.Tint(wood, 0.15f)), (1, Tone.Shade(wood, 0.25f))));
        c.PushClip(hull);
        for (var i = 1; i <= 3; i++)
        {
            // Each plank line sits 24 units below the last and rises to the right, roughly
            // following the rim: the first runs from y 84 to 74, the third from 136 to 118.
            var y = 62 + i * 24;
            c.Stroke(new ShapePath().MoveTo(0, y - 4 + i * 2).QuadTo(190, y + 6, 380, y - 10 - i * 2), 3, Tone.Alpha(WoodDark, 0.6f));
        }
        // Painted stripe below the rim.
        c.Fill(new ShapePath().MoveTo(0, 70).LineTo(380, 56).LineTo(380, 70).LineTo(0, 84).Close(), Palette.Cream);
        c.Fill(new ShapePath().MoveTo(0, 84).LineTo(380, 70).LineTo(380, 74).LineTo(0, 88).Close(), Tone.Alpha(WoodDark, 0.35f));
        c.Fill(ShapePath.Ellipse(120, 76, 120, 10), Tone.Alpha(Color.White, 0.15f), blur: 3);
        c.PopClip();
        // The rim reaches from x 8 to 372, past the hull's 14 to 366, so it has to be drawn after
        // the clip is gone.
        c.Stroke(rim, 14, WoodDark);
        c.Stroke(rim, 8, Color.FromHex("#C48A5C"));
        c.Stroke(new ShapePath().MoveTo(12, 58).LineTo(368, 44), 2, Tone.Alpha(Color.White, 0.45f));
        // Life ring on the side.
        var ringCentre = new Vector2(290, 102);
        c.Fill(ShapePath.Circle(ringCentre, 25), WoodDark);
        // Even-odd leaves the inner circle empty whichever way the two circles run, which makes a
        // ring 12 units wide.
        c.Fill(new ShapePath().Append(ShapePath.Circle(ringCentre, 22)).Append(ShapePath.Circle(ringCentre, 10)), Color.White, FillRule.EvenOdd);
        c.PushClip(new ShapePath().Append(ShapePath.Circle(ringCentre, 22)).Append(ShapePath.Circle(ringCentre, 10)), FillRule.EvenOdd);
        for (var i = 0; i < 4; i++)
        {
            // Four bands at 45, 135, 225 and 315 degrees. d points outward and n across it, so
            // each band is 14 wide and 30 long from the centre, and the clip trims it to the ring.
            var a = i * MathF.PI / 2 + MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            c.Fill(ShapePath.Polygon(ringCentre + n * 7, ringCentre + n * 7 + d * 30, ringCentre - n * 7 + d * 30, ringCentre - n * 7), Palette.Red);
        }
        c.PopClip();
        // Slightly larger than the hole's radius of 10, this disc overlaps the ring's inner edge,
        // and the smaller wood disc leaves a dark border.
        c.Fill(ShapePath.Circle(ringCentre, 10.5f), WoodDark);
        c.Fill(ShapePath.Circle(ringCentre, 8), Tone.Shade(wood, 0.1f));
        return b.World(SpriteNames.Boat, 190, 120);
    }

    /// <summary>A rod pointing right from its cork grip; the pivot is the grip, the tip is at the right middle.</summary>
    public static SpriteArt Rod(float scale)
    {
        var b = new ArtBoard(320, 44, scale);
        var c = b.Canvas;
        // The blank tapers from 10 units high at x 60 to 2 at x 316, around the centre line y 22
        // that the pivot also uses.
        var blank = new ShapePath().MoveTo(60, 17).LineTo(316, 21).LineTo(316, 23).LineTo(60, 27).Close();
        c.Stroke(blank, 4, Palette.Navy);
        c.Fill(blank, Color.FromHex("#37474F"));
        foreach (var x in new[] { 120f, 190f, 250f, 300f })
        {
            c.Fill(ShapePath.Rect(x - 3, 17, 6, 10), Palette.Red);
            c.Stroke(ShapePath.Circle(x, 14, 3.5f), 2, Color.FromHex("#B0BEC5"));
        }
        // The grip ends at x 68, so drawing it after the blank hides the blank's square start at
        // 60.
        var grip = ShapePath.RoundedRect(4, 14, 64, 16, 7);
        c.Stroke(grip, 4, Palette.Navy);
        c.Fill(grip, Paint.Linear(new Vector2(0, 14), new Vector2(0, 30), Color.FromHex("#E6C39A"), Color.FromHex("#B58654")));
        // Reel below the grip.
        c.Fill(ShapePath.Circle(44, 32, 10), Palette.Navy);
        c.Fill(ShapePath.Circle(44, 32, 7), Color.FromHex("#B0BEC5"));
        c.Fill(ShapePath.Circle(44, 32, 2.5f), Palette.Navy);
        return b.World(SpriteNames.Rod, 30, 22);
    }

    /// <summary>Solid white, for the fishing line and flat tinted fills.</summary>
    public static SpriteArt Pixel(float scale)
    {
        var b = new ArtBoard(8, 8, scale);
        // The rectangle overshoots the 8 by 8 board by a unit on each side, so border pixels are
        // fully covered instead of softened.
        b.Canvas.Fill(ShapePath.Rect(-1, -1, 10, 10), Color.White);
        return b.World(SpriteNames.Pixel, 4, 4);
    }
}
