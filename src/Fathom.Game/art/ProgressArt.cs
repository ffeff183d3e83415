/*
 * Draws the trophy icon on a 128 by 128 board at a requested scale. Painters lists the drawing
 * functions without running them, so the caller chooses the scale and the moment. Painting goes
 * from back to front: dark outlines, gold parts, star, then highlights.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>The goals' icon, in the icons' manner: bold shapes with a navy outline.</summary>
internal static class ProgressArt
{
    private static readonly Color Navy = Palette.Navy;
    /// <summary>
    /// Outline thickness in drawing units. A stroke grows on both sides of its path, so the handles
    /// are first stroked at 9 + 2 * 5 = 19, leaving 5 units of navy on each side.
    /// </summary>
    private const float Ol = 5;

    public static IEnumerable<Func<float, SpriteArt>> Painters() => [Trophy];

    /// <summary>A gold cup with two handles, a star on its bowl and a white glint.</summary>
    public static SpriteArt Trophy(float scale)
    {
        var b = new ArtBoard(128, 128, scale);
        var c = b.Canvas;
        var cup = new ShapePath().MoveTo(30, 18).LineTo(98, 18).CubicTo(98, 60, 84, 80, 64, 82).CubicTo(44, 80, 30, 60, 30, 18).Close();
        var stem = ShapePath.RoundedRect(55, 78, 18, 22, 4);
        var foot = ShapePath.RoundedRect(36, 96, 56, 20, 7);
        var left = ShapePath.Arc(new Vector2(30, 40), 15, MathF.PI * 0.5f, MathF.PI * 1.5f);
        var right = ShapePath.Arc(new Vector2(98, 40), 15, -MathF.PI * 0.5f, MathF.PI * 0.5f);
        foreach (var handle in new[] { left, right }) c.Stroke(handle, 9 + Ol * 2, Navy);
        FishKit.Outline(c, Navy, Ol, cup, stem, foot);
        // The gold handles go on after all the navy, or the cup's outline would cut across them;
        // the cup filled later hides their inner ends.
        foreach (var handle in new[] { left, right }) c.Stroke(handle, 9, Palette.GoldRim);
        c.Fill(stem, Paint.Linear(new Vector2(55, 0), new Vector2(73, 0), Palette.Gold, Palette.GoldRim));
        c.Fill(foot, Paint.Linear(new Vector2(0, 96), new Vector2(0, 116), Tone.Tint(Palette.Gold, 0.2f), Palette.GoldRim));
        c.Fill(cup, Paint.Linear(new Vector2(0, 18), new Vector2(0, 82), Tone.Tint(Palette.Gold, 0.35f), Palette.GoldRim));
        var star = ShapePath.Star(new Vector2(64, 44), 5, 17, 7.5f);
        // The same star moved down 2 units shows as a dark lower edge once the white one covers
        // it.
        c.Fill(star.Translated(0, 2), Tone.Alpha(Tone.Shade(Palette.GoldRim, 0.3f), 0.8f));
        c.Fill(star, Color.White);
        // The clip keeps the glint's stroke from spilling outside the cup.
        c.PushClip(cup);
        c.Stroke(ShapePath.Arc(new Vector2(64, 18), 28, MathF.PI * 0.62f, MathF.PI * 0.9f), 6, Tone.Alpha(Color.White, 0.7f));
        c.PopClip();
        c.Fill(ShapePath.RoundedRect(42, 100, 30, 5, 2.5f), Tone.Alpha(Color.White, 0.5f));
        return b.Ui(SpriteNames.Trophy);
    }
}
