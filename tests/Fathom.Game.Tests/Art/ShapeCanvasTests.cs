/*
 * Checks the vector rasteriser by drawing small shapes and reading back alpha and colour. Most
 * tests go through Draw, which runs a drawing callback on a fresh canvas and returns its pixels,
 * and then compare single pixels or the total Coverage with an area worked out by geometry. Shapes
 * are placed so that the sampled pixels lie clearly inside, outside or on a known fraction of an
 * edge.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Art;
using Xunit;

namespace Fathom.Game.Tests.Art;

public class ShapeCanvasTests
{
    /// <summary>
    /// The canvas is disposed on return, so the image must stay readable without it.
    /// </summary>
    private static PixelImage Draw(int w, int h, Action<ShapeCanvas> draw)
    {
        using var c = new ShapeCanvas(w, h);
        draw(c);
        return c.ToImage();
    }

    /// <summary>
    /// Adds up each fourth byte, the alpha, as a fraction of 255. The result is the painted area in
    /// pixels, so it can be compared with a geometric area.
    /// </summary>
    private static double Coverage(PixelImage img) => img.Rgba.Where((_, i) => i % 4 == 3).Sum(a => a / 255.0);

    [Theory]
    // Sample columns sit at x + 0.125, 0.375, 0.625, 0.875: an edge at .25 covers 3 of 4 of them.
    [InlineData(10.25f, 191)]
    [InlineData(10.5f, 128)]
    [InlineData(10.75f, 64)]
    [InlineData(10.0f, 255)]
    public void EdgesGetSixteenthCoverageLevels(float edge, int alpha)
    {
        // The rectangle overshoots the canvas above and below, leaving its left edge as the
        // partial one at column 10. An edge at 10.25 gives 3/4 of 255 = 191.25, read back as 191.
        var img = Draw(20, 4, c => c.Fill(ShapePath.Rect(edge, -1, 20, 6), Color.White));
        Assert.Equal(alpha, img.AlphaAt(10, 1));
        Assert.Equal(0, img.AlphaAt(9, 1));
        Assert.Equal(255, img.AlphaAt(11, 1));
    }

    [Fact]
    public void ManyContoursOnOneRowAddUpExactly()
    {
        // 40 bars in shuffled order: every scanline sorts 80 crossings.
        var order = Enumerable.Range(0, 40).OrderBy(i => (i * 17) % 40).ToArray();
        var comb = new ShapePath();
        foreach (var i in order) comb.Append(ShapePath.Rect(2 + i * 3, 2, 2, 20));
        var img = Draw(128, 24, c => c.Fill(comb, Color.White));
        Assert.Equal(40 * 2 * 20, Coverage(img), 3);
        // Bar 7 starts at 2 + 21 = 23 and covers columns 23 and 24; column 25 is the one-pixel gap
        // before bar 8.
        Assert.Equal(255, img.AlphaAt(2 + 7 * 3, 10));
        Assert.Equal(0, img.AlphaAt(4 + 7 * 3, 10));
    }

    [Fact]
    public void CircleEdgesAreAntiAliasedAndAreaIsRight()
    {
        const float r = 20;
        var img = Draw(64, 64, c => c.Fill(ShapePath.Circle(32.3f, 31.7f, r), Color.FromHex("#4DD0E1")));
        var alphas = img.Rgba.Where((_, i) => i % 4 == 3).ToArray();
        var partial = alphas.Count(a => a is > 0 and < 255);
        // The circumference is about 126 pixels, so between 100 and 251 partly covered pixels are
        // accepted. None would mean hard edges, many more a smeared one.
        Assert.InRange(partial, (int)(2 * MathF.PI * r * 0.8f), (int)(2 * MathF.PI * r * 2));
        Assert.InRange(Coverage(img), Math.PI * r * r * 0.99, Math.PI * r * r * 1.01);
        Assert.Contains(alphas, a => a is > 64 and < 192);
    }

    [Fact]
    public void OutputIsPremultipliedWithTranslucentPaint()
    {
        var img = Draw(32, 32, c =>
        {
            c.Fill(ShapePath.Circle(16, 16, 12), Color.FromHex("#FF80AB").WithAlpha(0.5f));
            c.Fill(ShapePath.Circle(20, 12, 8), Color.FromHex("#FFD54A"), blur: 2);
        });
        for (var i = 0; i < img.Rgba.Length; i += 4)
            Assert.True(img.Rgba[i] <= img.Rgba[i + 3] && img.Rgba[i + 1] <= img.Rgba[i + 3] && img.Rgba[i + 2] <= img.Rgba[i + 3], $"pixel {i / 4}");
        // This pixel lies inside the pink circle and well clear of the blurred yellow one. Half
        // alpha gives 127.5 for alpha and for red, and 128 / 2 = 64 for green.
        var (r, g, _, a) = img.GetPixel(6, 16);
        Assert.InRange(a, 126, 129);
        Assert.InRange(r, 126, 129);
        Assert.InRange(g, 62, 66);
    }

    [Theory]
    [InlineData(FillRule.NonZero, 255)]
    [InlineData(FillRule.EvenOdd, 0)]
    public void FillRulesDecideNestedContours(FillRule rule, int centreAlpha)
    {
        // Both circles wind the same way, so the centre has winding 2: filled under NonZero, a
        // hole under EvenOdd. Pixel (16, 5) lies inside the outer circle alone and is filled by
        // both rules.
        var rings = new ShapePath().Append(ShapePath.Circle(16, 16, 14)).Append(ShapePath.Circle(16, 16, 6));
        var img = Draw(32, 32, c => c.Fill(rings, Color.White, rule));
        Assert.Equal(centreAlpha, img.AlphaAt(16, 16));
        Assert.Equal(255, img.AlphaAt(16, 5));
    }

    [Fact]
    public void ClipEraseAndTransformShapeTheResult()
    {
        var img = Draw(40, 20, c =>
        {
            c.PushClip(ShapePath.Rect(0, 0, 20, 20));
            c.Fill(ShapePath.Rect(0, 0, 40, 20), Color.White);
            c.PopClip();
            c.Erase(ShapePath.Rect(0, 0, 5, 20));
            // Scale applies first, then the shift, so x from 5 to 7 lands on 30 to 34. That is
            // outside the earlier clip, so it shows the pop took effect.
            c.Transform = Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(20, 0);
            c.Fill(ShapePath.Rect(5, 0, 2, 10), Color.Black);
        });
        Assert.Equal(0, img.AlphaAt(2, 10));
        Assert.Equal(255, img.AlphaAt(10, 10));
        Assert.Equal(0, img.AlphaAt(25, 10));
        Assert.Equal(255, img.AlphaAt(31, 10));
        Assert.Equal(0, img.AlphaAt(35, 10));
    }

    [Fact]
    public void StrokesHaveTheirWidthAndBlurSpreadsSoftly()
    {
        var line = Draw(40, 40, c => c.Stroke(ShapePath.Line(new Vector2(5, 20), new Vector2(35, 20)), 6, Color.White));
        Assert.Equal(255, line.AlphaAt(20, 18));
        Assert.Equal(255, line.AlphaAt(20, 22));
        Assert.Equal(0, line.AlphaAt(20, 24));
        // The expected area is the 30 x 6 body plus two round caps of radius 3, which together
        // make one circle of 9π.
        Assert.InRange(Coverage(line), 30 * 6 + Math.PI * 9 - 3, 30 * 6 + Math.PI * 9 + 3);

        var soft = Draw(40, 40, c => c.Fill(ShapePath.Rect(15, 15, 10, 10), Color.White, blur: 3));
        Assert.InRange(soft.AlphaAt(13, 20), 20, 200);
        // Blur moves ink outwards but must not add or lose any, so the 10 x 10 square still sums
        // to about 100.
        Assert.InRange(Coverage(soft), 100 * 0.97, 100 * 1.03);
    }

    [Fact]
    public void LinearGradientRunsBetweenItsEnds()
    {
        var img = Draw(64, 4, c => c.Fill(ShapePath.Rect(0, 0, 64, 4),
            Paint.Linear(new Vector2(0, 0), new Vector2(64, 0), Color.Black, Color.White)));
        var reds = Enumerable.Range(0, 64).Select(x => (int)img.GetPixel(x, 1).R).ToArray();
        Assert.True(reds[0] < 8 && reds[63] > 247);
        Assert.Equal(reds.OrderBy(v => v), reds);
    }

    [Fact]
    public void MisuseIsAClearError()
    {
        using var c = new ShapeCanvas(8, 8);
        Assert.Throws<InvalidOperationException>(() => c.PopClip());
        // Assert.Throws wants the exact type, so a derived exception would fail here. The matrix
        // has a zero linear part and can't be inverted.
        Assert.Throws<ArgumentException>(() => c.Transform = new Matrix3x2(0, 0, 0, 0, 1, 1));
        Assert.Throws<InvalidOperationException>(() => new ShapePath().LineTo(1, 1));
        Assert.Throws<ArgumentException>(() => c.Fill(ShapePath.Circle(float.NaN, 0, 2), Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShapeCanvas(0, 8));
    }
}
