/*
 * Build works in two passes: BreakLines sorts the runs into lines of pieces, then PlaceLine gives
 * each line its boxes, merging neighbouring text of one colour. Widths measured while breaking
 * only choose the break points; the boxes come from measuring the merged text again. Alignment
 * comes last because it needs the widest line, which is known only when every line is placed.
 */
using System.Numerics;
using System.Text;

namespace Fathom.Engine.Drawing.Typography;

/// <summary>A laid-out piece of text: a run of one colour or an inline icon, with its box relative to the text block's top-left.</summary>
public readonly record struct PlacedRun(TextRunKind Kind, string Text, Color? Color, Sprite? Sprite, int SpriteIndex, Rect Box, int Line);

/// <summary>How text is measured and broken into lines.</summary>
public readonly record struct TextLayoutSettings(
    TextFont Font, float Size, bool Tabular = false, InlineSpriteSheet? Sprites = null,
    float WrapWidth = 0, float HorizontalAlignment = 0);

/// <summary>
/// Rich text placed in lines. Icons are one em tall, as wide as their aspect gives, centred on the line,
/// and followed by a small gap. Each line is aligned inside the block (the widest line's width). With a
/// wrap width, lines break between words; a word longer than the width stands on its own line.
/// </summary>
public sealed class TextLayout
{
    public const float IconHeightEm = 1f;
    /// <summary>
    /// The gap counts towards the line's width even when the icon ends the line.
    /// </summary>
    public const float IconGapEm = 0.08f;

    private TextLayout(IReadOnlyList<PlacedRun> runs, Vector2 size, float lineHeight, int lineCount)
    {
        Runs = runs;
        Size = size;
        LineHeight = lineHeight;
        LineCount = lineCount;
    }

    public IReadOnlyList<PlacedRun> Runs { get; }
    public Vector2 Size { get; }
    public float LineHeight { get; }
    public int LineCount { get; }

    public static readonly TextLayout Empty = new(Array.Empty<PlacedRun>(), Vector2.Zero, 0, 0);

    public static TextLayout Build(string? richText, ITextMeasurer measurer, in TextLayoutSettings settings) =>
        Build(RichTextParser.Parse(richText), measurer, settings);

    public static TextLayout Build(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        // Written as !(Size > 0) rather than Size <= 0 so that NaN also gives the empty layout.
        if (runs.Count == 0 || !(settings.Size > 0)) return Empty;
        var lines = BreakLines(runs, measurer, settings);
        var lineHeight = measurer.LineHeight(settings.Font, settings.Size);
        var placed = new List<PlacedRun>();
        var widths = new float[lines.Count];
        for (var l = 0; l < lines.Count; l++) widths[l] = PlaceLine(lines[l], l, lineHeight, measurer, settings, placed);
        var blockWidth = widths.Length == 0 ? 0 : widths.Max();
        if (settings.HorizontalAlignment != 0)
        {
            for (var i = 0; i < placed.Count; i++)
            {
                var r = placed[i];
                var shift = (blockWidth - widths[r.Line]) * settings.HorizontalAlignment;
                placed[i] = r with { Box = r.Box with { X = r.Box.X + shift } };
            }
        }
        return new TextLayout(placed, new Vector2(blockWidth, lineHeight * lines.Count), lineHeight, lines.Count);
    }

    /// <summary>
    /// The unit of line breaking: an icon, a word or a stretch of whitespace when wrapping, or a
    /// whole text run when not.
    /// </summary>
    private readonly record struct Piece(string Text, Color? Color, Sprite? Icon, int SpriteIndex, bool IsSpace);

    private static List<List<Piece>> BreakLines(IReadOnlyList<TextRun> runs, ITextMeasurer m, in TextLayoutSettings s)
    {
        // Starting with one line means lines[^1] exists throughout, and a trailing line break
        // leaves an empty last line that still adds to the block's height.
        var lines = new List<List<Piece>> { new() };
        var wrap = s.WrapWidth > 0;
        var x = 0f;
        foreach (var run in runs)
        {
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    lines.Add(new List<Piece>());
                    x = 0;
                    continue;
                case TextRunKind.Sprite when s.Sprites?.Get(run.SpriteIndex) is { } icon:
                    Add(new Piece(run.Text, null, icon, run.SpriteIndex, false), IconAdvance(icon, s.Size), s);
                    continue;
            }
            // Text, or an icon the sheet lacks: its tag is shown as written.
            if (!wrap)
            {
                // Without wrapping no break point is needed, so the run is not measured here;
                // PlaceLine does that.
                lines[^1].Add(new Piece(run.Text, run.Color, null, -1, false));
                continue;
            }
            // Each run is split by itself, so a colour change inside a word is also a place where
            // the line may break.
            foreach (var (word, space) in Words(run.Text))
                Add(new Piece(word, run.Color, null, -1, space), m.MeasureWidth(word, s.Font, s.Size, s.Tabular), s);
        }
        // Covers lines that ended at an explicit break or at the end of the text; their trailing
        // spaces would otherwise widen the line and shift its alignment.
        if (wrap)
            foreach (var line in lines)
                while (line.Count > 0 && line[^1].IsSpace) line.RemoveAt(line.Count - 1);
        return lines;

        void Add(Piece piece, float width, in TextLayoutSettings st)
        {
            var line = lines[^1];
            // Breaks only when the line already holds a word or icon, so an overlong word leaves
            // no blank line above it. With a wrap width of 100, a 60 wide word and a 10 wide space
            // put x at 70; a 50 wide word would reach 120, so the space is dropped and the word
            // opens a new line.
            if (wrap && !piece.IsSpace && x > 0 && x + width > st.WrapWidth && line.Any(p => !p.IsSpace))
            {
                while (line.Count > 0 && line[^1].IsSpace) line.RemoveAt(line.Count - 1);
                line = new List<Piece>();
                lines.Add(line);
                x = 0;
            }
            // Wrapping opens a line together with its first word, so an empty line here follows an
            // explicit break. Its leading spaces are dropped, while those of the first line stay.
            if (wrap && piece.IsSpace && line.Count == 0 && lines.Count > 1) return;
            line.Add(piece);
            x += width;
        }
    }

    private static IEnumerable<(string Text, bool IsSpace)> Words(string text)
    {
        var start = 0;
        // Runs one step past the last character to yield the final stretch: "a  b" gives "a", "  "
        // and "b", and an empty string gives nothing.
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsWhiteSpace(text[i]) == char.IsWhiteSpace(text[start])) continue;
            yield return (text[start..i], char.IsWhiteSpace(text[start]));
            start = i;
        }
    }

    /// <summary>Places a line's pieces from x = 0, merging neighbours of one colour into one run; returns the line's width.</summary>
    private static float PlaceLine(List<Piece> line, int index, float lineHeight, ITextMeasurer m, in TextLayoutSettings s, List<PlacedRun> placed)
    {
        var x = 0f;
        var y = index * lineHeight;
        var text = new StringBuilder();
        Color? color = null;

        // Has to run before the colour changes or an icon is placed, because it uses the current
        // colour and moves x past the text.
        void FlushText(in TextLayoutSettings st)
        {
            if (text.Length == 0) return;
            var str = text.ToString();
            var w = m.MeasureWidth(str, st.Font, st.Size, st.Tabular);
            placed.Add(new PlacedRun(TextRunKind.Text, str, color, null, -1, new Rect(x, y, w, lineHeight), index));
            x += w;
            text.Clear();
        }

        foreach (var p in line)
        {
            if (p.Icon is { } icon)
            {
                FlushText(s);
                var h = s.Size * IconHeightEm;
                var w = h * icon.Rect.Width / icon.Rect.Height;
                // The box is centred in the line: at size 20 with a line height of 24 it starts 2
                // below the line's top.
                placed.Add(new PlacedRun(TextRunKind.Sprite, p.Text, null, icon, p.SpriteIndex, new Rect(x, y + (lineHeight - h) / 2, w, h), index));
                // Uses the same advance as BreakLines, gap included, so breaking and placing
                // agree: a 32 by 16 icon at size 20 has a box 40 wide and moves x by 41.6.
                x += IconAdvance(icon, s.Size);
                continue;
            }
            if (text.Length > 0 && p.Color != color) FlushText(s);
            color = p.Color;
            text.Append(p.Text);
        }
        FlushText(s);
        return x;
    }

    private static float IconAdvance(Sprite icon, float size) =>
        size * IconHeightEm * icon.Rect.Width / icon.Rect.Height + size * IconGapEm;
}
