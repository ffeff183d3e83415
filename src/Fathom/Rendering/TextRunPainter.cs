using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Fathom.Engine.Drawing.Typography;
using NVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws one run of text the way <see cref="TextPainter"/> does (a shadow as a blurred offset copy, a coloured
/// outline as eight offset copies under the fill, tabular digits centred in equal cells), but scaled and rotated
/// about the run's top-left corner as the engine's commands ask. Widths agree with <see cref="FontStashTextMeasurer"/>.
/// </summary>
internal sealed class TextRunPainter(Fonts fonts)
{
    private static readonly XnaVector2[] Ring =
    [
        new(-1, -1), new(0, -1.41f), new(1, -1), new(1.41f, 0),
        new(1, 1), new(0, 1.41f), new(-1, 1), new(-1.41f, 0),
    ];

    private readonly Dictionary<SpriteFontBase, Dictionary<char, float>> _advances = new();

    /// <summary>Draws the run; returns how many glyph-run draws it took.</summary>
    public int Draw(SpriteBatch batch, in TextDraw run)
    {
        if (string.IsNullOrEmpty(run.Text) || !(run.Size > 0) || run.Scale.X == 0 || run.Scale.Y == 0) return 0;
        var font = FontChoice.Get(fonts, run.Font, run.Size);
        var scale = new XnaVector2(run.Scale.X, run.Scale.Y);
        var (sin, cos) = MathF.SinCos(run.Rotation);
        // The measurer's line is taller than the font's: the glyphs sit in its middle.
        var lead = (run.Height - font.LineHeight) / 2;
        var at = new XnaVector2(run.Position.X - sin * lead * scale.Y, run.Position.Y + cos * lead * scale.Y);
        if (run.Rotation == 0 && run.Scale == NVector2.One)
            at = new XnaVector2(MathF.Round(at.X), MathF.Round(at.Y));
        var size = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2;
        var draws = 0;

        if ((run.Effects & TextEffects.Shadow) != 0 && run.ShadowColor.A > 0)
        {
            var blur = BlurFor(run.Size);
            // A blurred glyph is padded by the blur on every side; the pad is in glyph space.
            var pad = new XnaVector2(-blur * (cos * scale.X - sin * scale.Y), -blur * (sin * scale.X + cos * scale.Y));
            var offset = new XnaVector2(run.ShadowOffset.X, run.ShadowOffset.Y) * size;
            draws += DrawRun(batch, font, run.Text, at + offset + pad, PremultipliedColor.From(run.ShadowColor), run.Rotation, scale,
                run.Tabular, FontSystemEffect.Blurry, blur);
        }
        if ((run.Effects & TextEffects.Outline) != 0 && run.OutlineWidth > 0 && run.OutlineColor.A > 0)
        {
            var outline = PremultipliedColor.From(run.OutlineColor);
            var reach = run.OutlineWidth * size / 1.41f;
            foreach (var direction in Ring)
                draws += DrawRun(batch, font, run.Text, at + direction * reach, outline, run.Rotation, scale, run.Tabular, FontSystemEffect.None, 0);
        }
        draws += DrawRun(batch, font, run.Text, at, PremultipliedColor.From(run.Color), run.Rotation, scale, run.Tabular, FontSystemEffect.None, 0);
        return draws;
    }

    /// <summary>Softness of a shadow for a font size: a few pixels, more for big text.</summary>
    public static int BlurFor(float size) => Math.Clamp((int)MathF.Round(size / 16), 2, 8);

    private int DrawRun(SpriteBatch batch, SpriteFontBase font, string text, XnaVector2 position, XnaColor color,
        float rotation, XnaVector2 scale, bool tabular, FontSystemEffect effect, int amount)
    {
        if (!tabular)
        {
            font.DrawText(batch, text, position, color, rotation, XnaVector2.Zero, scale, 0, 0, 0, TextStyle.None, effect, amount);
            return 1;
        }
        // Glyph by glyph: each one's offset along the line goes in as a negative origin, which the font scales and rotates.
        var cell = TextPainter.Measure(font, "0", tabular: true);
        var x = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var advance = Advance(font, c);
            var width = c == ':' || TextPainter.TakesDigitCell(c) ? TextPainter.Cell(font, c, cell) : advance;
            var origin = new XnaVector2(-(x + (width - advance) / 2), 0);
            font.DrawText(batch, new StringSegment(text, i, 1), position, color, rotation, origin, scale, 0, 0, 0, TextStyle.None, effect, amount);
            x += width;
        }
        return text.Length;
    }

    private float Advance(SpriteFontBase font, char c)
    {
        if (!_advances.TryGetValue(font, out var known))
            _advances[font] = known = new Dictionary<char, float>();
        if (!known.TryGetValue(c, out var advance))
            known[c] = advance = TextPainter.Measure(font, c.ToString());
        return advance;
    }
}
