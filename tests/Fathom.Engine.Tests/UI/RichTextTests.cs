using System.Numerics;
using System.Text;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Texture Tex = new TextureRegistry().Add("icons", new PixelImage(64, 64));
    /// <summary>
    /// The index in a sprite tag is the position in this list: 0 is the narrow penalty, 1 the
    /// square coin. Anything from 2 up is missing from the sheet.
    /// </summary>
    private static readonly InlineSpriteSheet Sheet = new(
    [
        new Sprite("penalty", Tex, new AtlasRegion(0, 0, 20, 40), new Vector2(0.5f, 0.5f), 1),
        new Sprite("coin", Tex, new AtlasRegion(20, 0, 40, 40), new Vector2(0.5f, 0.5f), 1),
    ]);

    /// <summary>Runs as "[N]" for icons, "/" for breaks, "#RRGGBB:text" for coloured text, joined by "|".</summary>
    private static string Show(string input) => string.Join("|", RichTextParser.Parse(input).Select(r => r.Kind switch
    {
        TextRunKind.Sprite => $"[{r.SpriteIndex}]",
        TextRunKind.LineBreak => "/",
        _ when r.Color is { } c => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}:{r.Text}",
        _ => r.Text,
    }));

    /// <summary>
    /// Runs are split where the kind or colour changes. Rejected tags therefore join the text
    /// around them, as in the row with three bad sprite tags, which gives a single run. A closing
    /// colour tag returns to the enclosing colour, and one with nothing open stays as text.
    /// </summary>
    [Theory]
    [InlineData("<sprite=1>12,345", "[1]|12,345")]
    [InlineData("<sprite index=0> x3", "[0]| x3")]
    [InlineData("<color=#FF0000>red</color> plain", "#FF0000:red| plain")]
    [InlineData("<COLOR=red>x</color>", "#FF0000:x")]
    [InlineData("<color=#00FF00>g<color=\"#0000FF\">b</color>g</color>", "#00FF00:g|#0000FF:b|#00FF00:g")]
    [InlineData("one\ntwo<br>three", "one|/|two|/|three")]
    [InlineData("", "")]
    // Unknown or malformed tags stay as written.
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("</color>a", "</color>a")]
    [InlineData("<sprite=abc><sprite=-1><sprite=>", "<sprite=abc><sprite=-1><sprite=>")]
    [InlineData("<sprite=1", "<sprite=1")]
    [InlineData("a < b <sprite=0>", "a < b |[0]")]
    [InlineData("<<sprite=1>>", "<|[1]|>")]
    public void Rich_text_parses_into_runs(string input, string expected) => Assert.Equal(expected, Show(input));

    [Fact]
    public void Text_without_a_valid_tag_comes_back_unchanged_and_nothing_crashes()
    {
        string[] bits = ["<", ">", "/", "=", "sprite", "color", "#", "FF", "\"", " ", "a", "1", "<sprite=9999>", "</color>", "<color=red>", "\r", "\n"];
        // A fixed seed gives the same inputs on each run, so a failure can be repeated. Each input
        // joins 1 to 11 pieces, which yields broken tags as well as whole ones.
        var random = new Random(11);
        for (var i = 0; i < 2000; i++)
        {
            var sb = new StringBuilder();
            var n = random.Next(1, 12);
            for (var k = 0; k < n; k++) sb.Append(bits[random.Next(bits.Length)]);
            var input = sb.ToString();
            var runs = RichTextParser.Parse(input);
            // The layout runs on each input too, with a narrow wrap width and an icon index that
            // the sheet lacks, to cover the odd paths behind the parser.
            var layout = TextLayout.Build(runs, FallbackTextMeasurer.Instance, new TextLayoutSettings(TextFont.Ui, 40, Sprites: Sheet, WrapWidth: 100));
            Assert.True(layout.Size.X >= 0 && layout.Size.Y >= 0);
            // The text can be compared only when no tag was consumed. A valid colour tag leaves
            // text runs only but is itself dropped, so it has to be excluded by name. Carriage
            // returns are dropped by the parser, hence the Replace.
            if (!input.Contains("<color=red>") && runs.All(r => r.Kind == TextRunKind.Text))
                Assert.Equal(input.Replace("\r", ""), string.Concat(runs.Select(r => r.Text)));
        }
    }

    [Fact]
    public void An_icon_is_laid_out_before_the_digits_that_follow_it()
    {
        var layout = TextLayout.Build("<sprite=1>12,345", FallbackTextMeasurer.Instance, new TextLayoutSettings(TextFont.Ui, 40, Sprites: Sheet));
        Assert.Equal(2, layout.Runs.Count);
        var icon = layout.Runs[0];
        var digits = layout.Runs[1];
        Assert.Equal((TextRunKind.Sprite, "coin"), (icon.Kind, icon.Sprite!.Name));
        // A 40 px em: the icon is 40 px square, centred in the 48 px line, then a 3.2 px gap.
        Assert.Equal(new Rect(0, 4, 40, 40), icon.Box);
        Assert.Equal("12,345", digits.Text);
        // The digits start at 40 + 3.2 = 43.2 and are six characters of 20 px each, 120 in all.
        // The block is therefore 163.2 wide.
        Assert.Equal(new Rect(43.2f, 0, 120, 48), digits.Box);
        Assert.Equal(new Vector2(163.2f, 48), layout.Size);
    }

    [Fact]
    public void An_icon_the_sheet_lacks_is_shown_as_its_tag()
    {
        var layout = TextLayout.Build("<sprite=0>x<sprite=7>", FallbackTextMeasurer.Instance, new TextLayoutSettings(TextFont.Ui, 40, Sprites: Sheet));
        Assert.Equal(["penalty", null], layout.Runs.Select(r => r.Sprite?.Name));
        // The unknown icon turns back into text and merges with the x before it, so there are two
        // runs and not three.
        Assert.Equal("x<sprite=7>", layout.Runs[1].Text);
        // The penalty mark is half as wide as it is tall.
        Assert.Equal(20, layout.Runs[0].Box.Width);
        // Without any sheet even index 1 is shown as its tag.
        var bare = TextLayout.Build("<sprite=1>", FallbackTextMeasurer.Instance, new TextLayoutSettings(TextFont.Ui, 40));
        Assert.Equal("<sprite=1>", Assert.Single(bare.Runs).Text);
    }

    [Fact]
    public void Lines_wrap_between_words_and_align_inside_the_block()
    {
        // 10 px em: five px a character; 25 px fit five characters.
        var settings = new TextLayoutSettings(TextFont.Ui, 10, WrapWidth: 25, HorizontalAlignment: 0.5f);
        var layout = TextLayout.Build("aa bb <color=red>cc</color>\nd", FallbackTextMeasurer.Instance, settings);
        // "aa bb" fills the 25 px exactly and stays whole; cc moves to the next line and the space
        // at the break is dropped. The newline then starts the third line.
        Assert.Equal(["aa bb", "cc", "d"], layout.Runs.Select(r => r.Text));
        Assert.Equal([0, 1, 2], layout.Runs.Select(r => r.Line));
        // Half of the free width goes to the left: (25 - 10) / 2 = 7.5 for cc and (25 - 5) / 2 =
        // 10 for d. The height is three lines of 12.
        Assert.Equal([0f, 7.5f, 10f], layout.Runs.Select(r => r.Box.X));
        Assert.Equal(Color.Red, layout.Runs[1].Color);
        Assert.Equal(new Vector2(25, 36), layout.Size);
    }
}
