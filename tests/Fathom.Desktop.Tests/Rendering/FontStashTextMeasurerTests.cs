/*
 * Checks text widths and line heights measured with the real font files, since layout depends on
 * them matching what is drawn. FontStashTextMeasurer is compared with TextPainter.Measure on the
 * same face, and with itself for text split into runs, for tabular digits and for empty input. The
 * last test passes the measurer to TextLayout.Build to see that an icon and the text after it are
 * placed by those widths.
 */
using Fathom.Desktop.Hosting;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using System.Numerics;

namespace Fathom.Desktop.Tests.Rendering;

public sealed class FontStashTextMeasurerTests : IDisposable
{
    /// <summary>
    /// Loaded by the field initialiser, which runs before the constructor hands it to the measurer.
    /// The test class owns the fonts and disposes them after each case.
    /// </summary>
    private readonly Fonts _fonts = Fonts.Load(AssetPaths.Default);
    private readonly FontStashTextMeasurer _measurer;

    public FontStashTextMeasurerTests() => _measurer = new FontStashTextMeasurer(_fonts);

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("Watch out: ", "danger", TextFont.Ui, 44f, false)]
    [InlineData("12,", "345", TextFont.Display, 72f, true)]
    [InlineData("Level ", "10", TextFont.Ui, 56f, true)]
    public void Runs_measured_apart_add_up_to_the_whole_line_as_drawn(string first, string second, TextFont font, float size, bool tabular)
    {
        var whole = _measurer.MeasureWidth(first + second, font, size, tabular);

        // Half a pixel of difference is allowed for the split. The comparison with the painter
        // below allows none.
        Assert.Equal(whole, _measurer.MeasureWidth(first, font, size, tabular) + _measurer.MeasureWidth(second, font, size, tabular), 0.5);
        var face = font == TextFont.Ui ? _fonts.UiAt(size) : _fonts.DisplayAt(size);
        Assert.Equal(TextPainter.Measure(face, first + second, tabular), whole);
    }

    [Theory]
    [InlineData("--:--:--", "12:34:56", TextFont.Ui, 42f)]
    [InlineData("--:--", "00:07", TextFont.Display, 72f)]
    public void A_blank_timer_is_as_wide_as_a_counting_one(string blank, string counting, TextFont font, float size)
    {
        // Each dash takes a digit's cell: the timer keeps its place, and outlined dashes stay apart.
        var blankWidth = _measurer.MeasureWidth(blank, font, size, tabular: true);
        Assert.Equal(_measurer.MeasureWidth(counting, font, size, tabular: true), blankWidth, 0.01);
        // With proportional widths the dashes are narrower. The tabular line must gain more than a
        // fifth of the font size, 8.4 pixels at size 42, so the test fails if dashes are left out
        // of the digit cells.
        Assert.True(blankWidth > _measurer.MeasureWidth(blank, font, size, tabular: false) + size * 0.2f);
    }

    [Fact]
    public void Tabular_digits_never_change_a_counters_width()
    {
        // The samples mix narrow and wide digits, so equal widths show that each digit gets the
        // same cell. The proportional check after it proves that 111 really is narrower in this
        // face.
        var widths = new[] { "111", "888", "407", "999" }.Select(s => _measurer.MeasureWidth(s, TextFont.Display, 72, tabular: true)).ToArray();
        Assert.All(widths, w => Assert.Equal(widths[0], w));
        Assert.True(_measurer.MeasureWidth("111", TextFont.Display, 72, false) < widths[0], "proportional ones should be narrower");
    }

    [Theory]
    [InlineData(TextFont.Ui, 44f)]
    [InlineData(TextFont.Display, 120f)]
    public void Lines_are_a_little_taller_than_the_face_and_grow_with_the_size(TextFont font, float size)
    {
        var line = _measurer.LineHeight(font, size);
        Assert.InRange(line, size * 1.05f, size * 1.6f);
        // Doubling the size should about double the line; 1.8 leaves room for rounding in the
        // font's metrics.
        Assert.True(_measurer.LineHeight(font, size * 2) > line * 1.8f);
    }

    [Theory]
    [InlineData("", 44f)]
    [InlineData("abc", 0f)]
    [InlineData("abc", -3f)]
    public void Nothing_to_measure_measures_nothing(string text, float size)
    {
        Assert.Equal(0, _measurer.MeasureWidth(text, TextFont.Ui, size, false));
        // The empty string has a valid size, so its line height is not expected to be 0.
        if (size <= 0) Assert.Equal(0, _measurer.LineHeight(TextFont.Ui, size));
    }

    [Fact]
    public void An_inline_icon_then_the_digits_are_laid_out_with_the_real_metrics()
    {
        var texture = new TextureRegistry().Add("t", new PixelImage(64, 64));
        var coin = new Sprite("coin", texture, new AtlasRegion(0, 0, 32, 32), new Vector2(0.5f), 1);
        var penalty = new Sprite("penalty", texture, new AtlasRegion(32, 0, 32, 32), new Vector2(0.5f), 1);

        // The tag holds an index into the sprite sheet, counted from 0. The coin is second in the
        // list, so sprite=1 must pick it and not the penalty.
        var layout = TextLayout.Build("<sprite=1>12,345", _measurer,
            new TextLayoutSettings(TextFont.Display, 72, Tabular: true, Sprites: new InlineSpriteSheet([penalty, coin])));

        Assert.Equal([TextRunKind.Sprite, TextRunKind.Text], layout.Runs.Select(r => r.Kind));
        Assert.Same(coin, layout.Runs[0].Sprite);
        Assert.Equal("12,345", layout.Runs[1].Text);
        // Touching is allowed; the text box must not begin before the icon's box ends.
        Assert.True(layout.Runs[1].Box.X >= layout.Runs[0].Box.Right, "the digits overlap the icon");
        Assert.Equal(_measurer.MeasureWidth("12,345", TextFont.Display, 72, true), layout.Runs[1].Box.Width);
    }
}
