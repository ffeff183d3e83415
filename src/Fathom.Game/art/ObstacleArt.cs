/*
 * Paints the mine on a 184-unit board from back to front: glow, dashed ring, horns, shell, band
 * and highlights. Everything is placed around the centre (92, 92), which is also passed to World
 * with the sprite name. The order matters because the shell hides the inner ends of the horns.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>The obstacle: a spiked sea mine inside a dashed warning ring. Dark and spiky on purpose.</summary>
internal static class ObstacleArt
{
    public static IEnumerable<Func<float, SpriteArt>> Painters() => [Mine];

    public static SpriteArt Mine(float scale)
    {
        var b = new ArtBoard(184, 184, scale);
        var c = b.Canvas;
        var centre = new Vector2(92, 92);
        var red = Palette.Mine;
        var outline = Color.FromHex("#3A0606");

        // Warning ring: soft red glow plus a dashed bright ring.
        c.Fill(ShapePath.Circle(centre, 88), Paint.Radial(centre, 88,
            (0.55f, Tone.Alpha(Palette.Red, 0)), (0.85f, Tone.Alpha(Palette.Red, 0.28f)), (1, Tone.Alpha(Palette.Red, 0))));
        // Each dash fills 55 percent of its 22.5-degree step, about 12.4 degrees, leaving a gap of
        // about 10.1.
        const int dashes = 16;
        for (var i = 0; i < dashes; i++)
        {
            var a0 = i * MathF.Tau / dashes;
            c.Stroke(ShapePath.Arc(centre, 82, a0, a0 + MathF.Tau / dashes * 0.55f), 5, Tone.Alpha(Color.FromHex("#FF6B6B"), 0.9f));
        }

        // Spikes: tapered horns with round knobs, every 45 degrees, drawn under the shell.
        for (var i = 0; i < 8; i++)
        {
            // Subtracting a quarter turn points the first horn straight up. d runs outward and n
            // across it, so the horn narrows from half-width 11 at radius 40 to 5 at radius 66.
            var a = i * MathF.Tau / 8 - MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            var horn = ShapePath.Polygon(centre + d * 40 + n * 11, centre + d * 66 + n * 5, centre + d * 66 - n * 5, centre + d * 40 - n * 11);
            var knob = ShapePath.Circle(centre + d * 67, 8.5f);
            c.Stroke(new ShapePath().Append(horn).Append(knob), 5, outline);
            c.Fill(horn, Palette.Spike);
            c.Fill(knob, Palette.Spike);
            c.Fill(ShapePath.Circle(centre + d * 67 - n * 2.5f + new Vector2(-1.5f, -2.5f), 3), Tone.Alpha(Color.White, 0.35f));
        }

        var shell = ShapePath.Circle(centre, 48);
        // Radius 51.5 covers the horn bases and leaves 3.5 of outline around the shell.
        c.Fill(ShapePath.Circle(centre, 51.5f), outline);
        c.Fill(shell, Paint.Radial(centre + new Vector2(-16, -18), 72,
            (0, Color.FromHex("#E53935")), (0.45f, red), (1, Color.FromHex("#5A0A0A"))));
        // Black band with rivets round the middle.
        c.PushClip(shell);
        // The band is wider than the shell and depends on the clip for its curved ends.
        c.Fill(ShapePath.Rect(30, 84, 124, 16), Color.FromHex("#24080A"));
        for (var i = 0; i < 7; i++) c.Fill(ShapePath.Circle(52 + i * 13.3f, 92, 2.8f), Color.FromHex("#8A6A6A"));
        c.Fill(ShapePath.Ellipse(74, 62, 22, 13), Tone.Alpha(Color.White, 0.45f), blur: 3);
        c.PopClip();
        c.Fill(ShapePath.Circle(72, 58, 5), Tone.Alpha(Color.White, 0.9f));
        return b.World(SpriteNames.Obstacle, 92, 92);
    }
}
