/*
 * Paints three tutorial pictures, each on its own board and returned as a UI sprite. Drag builds
 * its hand and arrow from shapes alone. Fish and Mine share a layout: Framed draws a ringed disc
 * and places another sprite's image in it, then Corner adds a badge, and a white tick or cross
 * goes on top. That order matters because each step paints over the one before.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>Pictures for the tutorial: drag to steer, catch fish, avoid mines.</summary>
internal static class TutorialArt
{
    private static readonly Color Navy = Palette.Navy;

    public static IEnumerable<Func<float, SpriteArt>> Painters() => [Drag, Fish, Mine];

    /// <summary>A pointing hand with a left-right arrow over the fingertip.</summary>
    public static SpriteArt Drag(float scale)
    {
        var b = new ArtBoard(208, 208, scale);
        var c = b.Canvas;
        var arrow = new ShapePath().MoveTo(38, 46).QuadTo(104, 20, 170, 46);
        // The same curve is stroked twice, 18 then 8 wide, leaving a 5 unit navy rim on each side.
        c.Stroke(arrow, 18, Navy);
        c.Stroke(arrow, 8, Palette.Yellow);
        // Each direction points from the tip back into the arrow head. The -0.38 slope is close to
        // the curve's slope at its ends, 26 / 66 ≈ 0.39, so heads and shaft line up.
        foreach (var (tip, dir) in new[] { (new Vector2(30, 50), new Vector2(1, -0.38f)), (new Vector2(178, 50), new Vector2(-1, -0.38f)) })
        {
            var d = Vector2.Normalize(dir);
            var n = new Vector2(-d.Y, d.X);
            var head = ShapePath.Polygon(tip, tip + d * 26 + n * 15, tip + d * 26 - n * 15);
            // Half of this 10 wide stroke falls inside the head and is covered by the fill, so 5
            // units stay visible, matching the shaft.
            c.Stroke(head, 10, Navy);
            c.Fill(head, Palette.Yellow);
        }
        // Touch ripples under the fingertip.
        c.Stroke(ShapePath.Circle(104, 78, 16), 4, Tone.Alpha(Color.White, 0.9f));
        c.Stroke(ShapePath.Circle(104, 78, 26), 3, Tone.Alpha(Color.White, 0.5f));

        var finger = ShapePath.RoundedRect(91, 70, 28, 86, 14);
        var palm = ShapePath.RoundedRect(78, 120, 92, 80, 30);
        var knuckles = new ShapePath()
            .Append(ShapePath.RoundedRect(116, 110, 24, 44, 12))
            .Append(ShapePath.RoundedRect(136, 116, 22, 42, 11))
            .Append(ShapePath.RoundedRect(152, 124, 20, 38, 10));
        // The thumb is built around the origin so it turns about its own centre. The left matrix
        // applies first; swapping them would swing the thumb around the board's corner.
        var thumb = ShapePath.Ellipse(0, 0, 13, 30).Transformed(Matrix3x2.CreateRotation(-0.7f) * Matrix3x2.CreateTranslation(80, 146));
        FishKit.Outline(c, Navy, 5, thumb, palm, knuckles, finger);
        var skin = Paint.Linear(new Vector2(0, 70), new Vector2(0, 200), Color.White, Color.FromHex("#DCE6F2"));
        c.Fill(thumb, skin);
        c.Fill(palm, skin);
        c.Fill(knuckles, skin);
        c.Stroke(knuckles, 3, Tone.Alpha(Navy, 0.5f));
        // The second fill covers the half of the line that lies inside the shapes, leaving a thin
        // outer edge.
        c.Fill(knuckles, skin);
        c.Fill(finger, skin);
        c.Stroke(finger, 3, Tone.Alpha(Navy, 0.35f));
        c.Fill(ShapePath.RoundedRect(96, 74, 18, 16, 7), Tone.Alpha(Color.FromHex("#FFD6E0"), 0.9f));
        return b.Ui(SpriteNames.TutorialDrag);
    }

    /// <summary>A small fish in a green ring with a tick: catch these.</summary>
    public static SpriteArt Fish(float scale)
    {
        var b = new ArtBoard(176, 176, scale);
        // The fish is painted afresh at its own scale instead of having a finished image resized.
        // Framed still needs the board's scale to position it.
        Framed(b, Palette.Green, FishArt.Tier1(scale * 1.05f), scale);
        var c = b.Canvas;
        var tick = new ShapePath().MoveTo(128, 146).LineTo(140, 158).LineTo(162, 132);
        Corner(c, Palette.Green, Palette.GreenLip);
        c.Stroke(tick, 8, Color.White);
        return b.Ui(SpriteNames.TutorialFish);
    }

    /// <summary>A mine in a red ring with a cross: keep away.</summary>
    public static SpriteArt Mine(float scale)
    {
        var b = new ArtBoard(176, 176, scale);
        Framed(b, Palette.Red, ObstacleArt.Mine(scale * 0.72f), scale);
        var c = b.Canvas;
        Corner(c, Palette.Red, Palette.RedLip);
        // Two open contours in one path, so a single stroke call draws both bars.
        var cross = new ShapePath().MoveTo(134, 134).LineTo(156, 156).MoveTo(156, 134).LineTo(134, 156);
        c.Stroke(cross, 8, Color.White);
        return b.Ui(SpriteNames.TutorialMine);
    }

    private static void Framed(ArtBoard b, Color ring, SpriteArt inner, float scale)
    {
        var c = b.Canvas;
        c.Fill(ShapePath.Circle(86, 86, 80), Navy);
        c.Fill(ShapePath.Circle(86, 86, 75), ring);
        c.Fill(ShapePath.Circle(86, 86, 65), Paint.Radial(new Vector2(76, 70), 90, Color.FromHex("#B3E5FC"), Palette.WaterShallow));
        // DrawImage takes whole pixels, unlike the fills in board units, so the centre is scaled
        // by hand. At scale 2, an image 100 px wide with pivot X 0.5 gives 172 - 50 = 122.
        var dx = (int)MathF.Round(86 * scale - inner.Pivot.X * inner.Image.Width);
        // The pivot's Y counts up from the image's bottom, while rows count down, hence 1 - Y.
        // With height 60 and Y 0.25 the pivot is 45 px from the top, giving 172 - 45 = 127.
        var dy = (int)MathF.Round(86 * scale - (1 - inner.Pivot.Y) * inner.Image.Height);
        c.DrawImage(inner.Image, dx, dy);
    }

    private static void Corner(ShapeCanvas c, Color face, Color lip)
    {
        c.Fill(ShapePath.Circle(145, 147, 26), Navy);
        c.Fill(ShapePath.Circle(145, 147, 21), lip);
        // Sitting 2 units higher and 1 smaller than the lip, the face hides its top and leaves 3
        // units showing below.
        c.Fill(ShapePath.Circle(145, 145, 20), face);
    }
}
