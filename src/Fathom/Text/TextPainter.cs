using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Text;

/// <summary>
/// Text looks: a coloured outline (FontStashSharp's own stroke is always black, so eight offset copies go under
/// the fill), a soft shadow (a blurred copy, offset), and tabular digits so counters never jitter.
/// </summary>
public static class TextPainter
{
    private static readonly Vector2[] Ring =
    [
        new(-1, -1), new(0, -1.41f), new(1, -1), new(1.41f, 0),
        new(1, 1), new(0, 1.41f), new(-1, 1), new(-1.41f, 0),
    ];

    private static readonly ConditionalWeakTable<SpriteFontBase, StrongBox<float>> DigitCells = new();

    /// <summary>Width of the text as <see cref="Draw"/> lays it out.</summary>
    public static float Measure(SpriteFontBase font, string text, bool tabular = false)
    {
        if (!tabular)
            return font.MeasureString(text).X;
        var width = 0f;
        var digit = DigitCell(font);
        foreach (var c in text)
            width += Cell(font, c, digit);
        return width;
    }

    public static void Draw(SpriteBatch batch, SpriteFontBase font, string text, Vector2 position, Color color, bool tabular = false)
        => DrawRun(batch, font, text, position, color, tabular, FontSystemEffect.None, 0);

    public static void DrawOutlined(
        SpriteBatch batch, SpriteFontBase font, string text, Vector2 position,
        Color fill, Color outline, float thickness, bool tabular = false)
    {
        foreach (var direction in Ring)
            DrawRun(batch, font, text, position + direction * (thickness / 1.41f), outline, tabular, FontSystemEffect.None, 0);
        DrawRun(batch, font, text, position, fill, tabular, FontSystemEffect.None, 0);
    }

    /// <summary>Draws only the shadow; call it before the text it belongs to.</summary>
    public static void DrawShadow(
        SpriteBatch batch, SpriteFontBase font, string text, Vector2 position,
        Color shadow, Vector2 offset, int blur, bool tabular = false)
        => DrawRun(batch, font, text, position + offset - new Vector2(blur), shadow, tabular, FontSystemEffect.Blurry, blur);

    private static void DrawRun(
        SpriteBatch batch, SpriteFontBase font, string text, Vector2 position, Color color,
        bool tabular, FontSystemEffect effect, int amount)
    {
        if (!tabular)
        {
            font.DrawText(batch, text, position, color, effect: effect, effectAmount: amount);
            return;
        }
        var digit = DigitCell(font);
        var x = position.X;
        foreach (var c in text)
        {
            var glyph = c.ToString();
            var advance = font.MeasureString(glyph).X;
            var cell = Cell(font, c, digit);
            font.DrawText(batch, glyph, new Vector2(x + (cell - advance) / 2, position.Y), color, effect: effect, effectAmount: amount);
            x += cell;
        }
    }

    /// <summary>
    /// Digits, and the dash that stands in for an unknown digit ("--:--:--"), each take the widest digit's cell: a
    /// timer keeps its width between its blank and counting forms, and outlined dashes no longer run together.
    /// </summary>
    public static bool TakesDigitCell(char c) => char.IsAsciiDigit(c) || c == '-';

    /// <summary>The room a glyph takes in tabular text: a digit's cell, or for a colon between them two thirds of one.</summary>
    public static float Cell(SpriteFontBase font, char c, float digitCell) =>
        TakesDigitCell(c) ? digitCell
        : c == ':' ? Math.Max(digitCell * 2 / 3, font.MeasureString(":").X)
        : font.MeasureString(c.ToString()).X;

    private static float DigitCell(SpriteFontBase font)
    {
        if (DigitCells.TryGetValue(font, out var known))
            return known.Value;
        var widest = 0f;
        for (var d = '0'; d <= '9'; d++)
            widest = Math.Max(widest, font.MeasureString(d.ToString()).X);
        DigitCells.AddOrUpdate(font, new StrongBox<float>(widest));
        return widest;
    }
}
