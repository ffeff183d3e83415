using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.Tests.Drawing;

public class NineSliceTests
{
    private static readonly Texture Tex = new TextureRegistry().Add("t", new PixelImage(64, 64));

    [Theory]
    // box width, height, border scale -> expected left column width, middle width, top row height, pieces
    [InlineData(200f, 100f, 1f, 10f, 180f, 8f, 9)]
    [InlineData(200f, 100f, 2f, 20f, 160f, 16f, 9)]
    [InlineData(10f, 30f, 1f, 5f, 0f, 8f, 6)]     // narrower than its borders: they shrink, the middle column vanishes
    [InlineData(10f, 8f, 1f, 5f, 0f, 4f, 4)]      // smaller both ways: only the corners are left
    public void Borders_keep_their_size_and_the_middle_stretches(float w, float h, float borderScale, float left, float middle, float top, int count)
    {
        var draw = new NineSliceDraw(Tex, new AtlasRegion(4, 4, 40, 30), new SpriteBorders(10, 8, 10, 8), Vector2.Zero,
            new Vector2(w, h), Vector2.Zero, Vector2.One, 0, borderScale, Color.White, "panel", "Panel");
        var pieces = new (AtlasRegion Source, Rect Box)[9];
        var n = NineSlice.Pieces(draw, pieces);
        Assert.Equal(count, n);
        var first = pieces[0];
        Assert.Equal(new AtlasRegion(4, 4, 10, 8), first.Source);
        Assert.Equal(new Rect(0, 0, left, top), first.Box);
        if (middle > 0) Assert.Equal(new Rect(left, 0, middle, top), pieces[1].Box);
        // The pieces tile the box exactly.
        Assert.Equal(w * h, pieces[..n].Sum(p => p.Box.Width * p.Box.Height), 2);
        Assert.Equal(new Rect(w - left, h - top, left, top), pieces[n - 1].Box);
        Assert.Equal(new AtlasRegion(34, 26, 10, 8), pieces[n - 1].Source);
    }
}
