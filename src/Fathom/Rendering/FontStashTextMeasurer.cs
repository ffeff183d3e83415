using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using Fathom.Engine.Drawing.Typography;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Text metrics from the real fonts, so the engine lays text out exactly as <see cref="MonoGameRenderer"/> draws
/// it: widths come from <see cref="TextPainter.Measure"/> (tabular digits included), and a line is the font's
/// line height plus a little leading, which the renderer splits above and below the glyphs.
/// </summary>
public sealed class FontStashTextMeasurer(Fonts fonts) : ITextMeasurer
{
    /// <summary>Line height as a multiple of the font's own (Quicksand's is exactly its em size: lines would touch).</summary>
    public const float LineSpacing = 1.12f;

    private readonly Fonts _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public float MeasureWidth(string text, TextFont font, float size, bool tabular)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return 0;
        return TextPainter.Measure(FontChoice.Get(_fonts, font, size), text, tabular);
    }

    public float LineHeight(TextFont font, float size) =>
        size > 0 ? FontChoice.Get(_fonts, font, size).LineHeight * LineSpacing : 0;
}
