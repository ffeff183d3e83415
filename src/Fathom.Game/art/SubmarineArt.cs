/*
 * Paints the submarine sprite on a 540 x 330 board, back to front: shadow, periscope, outlines,
 * fins and propeller, tower, hull, portholes and lamp. The part shapes are built first because
 * several are used twice, once for the outline and once for the fill. Later fills hide the inner
 * ends of earlier parts, so the order of the calls is part of the picture. Painters hands the
 * method out as a function of scale, and the finished board is returned as a world sprite.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>The menu's friendly yellow submarine, facing right, pivot at its hull's centre.</summary>
internal static class SubmarineArt
{
    public static IEnumerable<Func<float, SpriteArt>> Painters() => [Submarine];

    public static SpriteArt Submarine(float scale)
    {
        // Only the board receives the scale; the coordinates below stay in board units with y
        // growing downwards.
        var b = new ArtBoard(540, 330, scale);
        var c = b.Canvas;
        var navy = Palette.Navy;
        var yellow = Palette.Yellow;
        var lip = Palette.YellowLip;
        const float ol = 6;

        var hull = ShapePath.RoundedRect(70, 120, 420, 170, 85);
        var tower = new ShapePath().MoveTo(210, 128).LineTo(222, 72).CubicTo(224, 62, 230, 58, 240, 58)
            .LineTo(330, 58).CubicTo(340, 58, 346, 62, 348, 72).LineTo(362, 128).Close();
        var scope = new ShapePath().MoveTo(318, 60).LineTo(318, 22).LineTo(360, 22);
        var finTop = new ShapePath().MoveTo(112, 140).LineTo(64, 98).CubicTo(58, 92, 48, 96, 50, 106).LineTo(78, 160).Close();
        var finBottom = new ShapePath().MoveTo(112, 270).LineTo(64, 312).CubicTo(58, 318, 48, 314, 50, 304).LineTo(78, 250).Close();
        var prop = new ShapePath();
        // The blade centres land at about y 176.5 and 233.5. With a half height of 30 they overlap
        // slightly at y 205, where the hub covers the join.
        foreach (var dy in new[] { -46f, 46f })
            prop.Append(ShapePath.Ellipse(34, 205 + dy * 0.62f, 13, 30));
        var hub = ShapePath.RoundedRect(40, 186, 40, 38, 12);

        // Soft shadow under it, then outlines of every part.
        c.Fill(ShapePath.Ellipse(280, 300, 190, 14), Tone.Alpha(navy, 0.25f), blur: 8);
        // The navy stroke is 28 wide and the grey one 16, which leaves a 6 unit rim on each side.
        c.Stroke(scope, 16 + ol * 2, navy);
        c.Stroke(scope, 16, Paint.Linear(new Vector2(0, 22), new Vector2(0, 60), Color.FromHex("#B0BEC5"), Color.FromHex("#78909C")));
        c.Fill(ShapePath.RoundedRect(352, 10, 18, 26, 5), navy);
        c.Fill(ShapePath.RoundedRect(356, 15, 10, 16, 3), Color.FromHex("#81D4FA"));
        // Outlines go down before the fills, so the fills can cover any navy that falls inside a
        // neighbouring part.
        FishKit.Outline(c, navy, ol, finTop, finBottom, prop, hub, tower, hull);
        foreach (var fin in new[] { finTop, finBottom })
            c.Fill(fin, Paint.Linear(new Vector2(100, 0), new Vector2(50, 0), Palette.Red, Tone.Tint(Palette.Red, 0.25f)));
        c.Fill(prop, Color.FromHex("#B0BEC5"));
        c.Fill(hub, Color.FromHex("#78909C"));
        c.Fill(tower, Paint.Linear(new Vector2(0, 58), new Vector2(0, 128), Tone.Tint(yellow, 0.2f), lip));

        // Hull: warm gradient, a darker keel, a glossy top stripe.
        c.Fill(hull, Paint.Linear(new Vector2(0, 120), new Vector2(0, 290), (0, Tone.Tint(yellow, 0.25f)), (0.55f, yellow), (1, lip)));
        // The keel bands span the whole board width; the clip trims them to the hull's rounded
        // ends. It must be popped before the lamp, whose glow spills past the nose.
        c.PushClip(hull);
        c.Fill(ShapePath.Rect(0, 252, 540, 40), Tone.Alpha(Tone.Shade(lip, 0.1f), 0.85f));
        c.Fill(ShapePath.Rect(0, 250, 540, 5), Tone.Alpha(navy, 0.35f));
        c.Fill(ShapePath.RoundedRect(120, 134, 300, 22, 11), Tone.Alpha(Color.White, 0.5f), blur: 4);
        // Draws eight rivets, from x 130 to 396; the next would be at 434, past the limit.
        for (var x = 130; x <= 430; x += 38) c.Fill(ShapePath.Circle(x, 268, 3.2f), Tone.Alpha(navy, 0.45f));
        c.PopClip();
        c.Fill(ShapePath.RoundedRect(240, 70, 80, 10, 5), Tone.Alpha(Color.White, 0.45f));

        // Portholes.
        foreach (var (x, r) in new[] { (200f, 30f), (290f, 30f), (380f, 30f) })
        {
            var centre = new Vector2(x, 200);
            // Nested discs painted from large to small form the rings. With r = 30 the radii are
            // 36 navy, 32 metal, 28 navy and 26 glass.
            c.Fill(ShapePath.Circle(centre, r + 6), navy);
            c.Fill(ShapePath.Circle(centre, r + 2), Color.FromHex("#CFD8DC"));
            var glass = ShapePath.Circle(centre, r - 4);
            c.Fill(ShapePath.Circle(centre, r - 2), navy);
            c.Fill(glass, Paint.Radial(centre + new Vector2(-8, -10), r * 1.4f, Color.FromHex("#B3E5FC"), Color.FromHex("#0288D1")));
            c.PushClip(glass);
            // A slanted band with corners outside the glass, so it relies on the clip for its
            // round ends.
            c.Fill(new ShapePath().MoveTo(x - r, 200).LineTo(x + 4, 200 - r).LineTo(x + 16, 200 - r).LineTo(x - r + 12, 200 + 4).Close(),
                Tone.Alpha(Color.White, 0.45f));
            c.PopClip();
            c.Fill(ShapePath.Circle(x + 10, 212, 4), Tone.Alpha(Color.White, 0.8f));
        }

        // Head lamp at the nose with a glow.
        var lamp = new Vector2(486, 204);
        // The gradient and the circle share a radius of 34, so the glow reaches zero opacity at
        // the rim.
        c.Fill(ShapePath.Circle(lamp, 34), Paint.Radial(lamp, 34, Tone.Alpha(Color.FromHex("#FFF59D"), 0.7f), Tone.Alpha(Color.FromHex("#FFF59D"), 0)));
        c.Fill(ShapePath.Circle(lamp, 14), navy);
        c.Fill(ShapePath.Circle(lamp, 9.5f), Color.FromHex("#FFF9C4"));
        c.Fill(ShapePath.Circle(lamp + new Vector2(-3, -3), 3.5f), Color.White);
        // The pivot repeats the hull's centre: 70 + 420 / 2 = 280 and 120 + 170 / 2 = 205. Moving
        // or resizing the hull means updating it.
        return b.World(SpriteNames.Submarine, 280, 205);
    }
}
