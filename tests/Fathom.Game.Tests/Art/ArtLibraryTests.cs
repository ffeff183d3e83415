/*
 * Judges the packed sprite atlas by its pixels and metadata: packing, premultiplied colour, world
 * sizes, fish direction, greyscale contrast, UI borders, scaling, the preview sheet and
 * registration with the engine. The class fixture builds one atlas that the tests share through
 * _atlas, so a test must not change it; the scale test builds a second one of its own.
 * Silhouette.Of reduces a sprite to the length, aspect, fill and brightness that the size and
 * greyscale tests compare.
 */
using Fathom.Engine.Drawing;
using Fathom.Game.Art;
using Xunit;

namespace Fathom.Game.Tests.Art;

public class ArtLibraryTests(AtlasFixture fixture) : IClassFixture<AtlasFixture>
{
    private readonly ArtAtlas _atlas = fixture.Atlas;

    /// <summary>
    /// The obstacle must stay last: the greyscale test takes shapes[^1] as the mine and everything
    /// before it as fish.
    /// </summary>
    private static readonly string[] Shapes =
        [SpriteNames.FishTier1, SpriteNames.FishTier2, SpriteNames.FishTier3, SpriteNames.FishTier4, SpriteNames.FishTier5, SpriteNames.Obstacle];

    [Fact]
    public void EveryNamedSpriteIsPackedVisibleAndApart()
    {
        // Sorting both sides compares the names as sets, so a missing sprite and an unlisted one
        // both fail.
        Assert.Equal(SpriteNames.All.OrderBy(n => n), _atlas.Sprites.Keys.OrderBy(n => n));
        var image = _atlas.Image;
        var rects = new List<(string Name, AtlasRegion Rect)>();
        foreach (var name in SpriteNames.All)
        {
            var s = _atlas[name];
            Assert.Equal(name, s.Name);
            var r = s.Rect;
            // Right and Bottom are exclusive, as the loops below show, so the padding is added to
            // them directly when measuring against the image size.
            Assert.True(r.X >= AtlasPacker.DefaultPadding && r.Y >= AtlasPacker.DefaultPadding
                && r.Right + AtlasPacker.DefaultPadding <= image.Width && r.Bottom + AtlasPacker.DefaultPadding <= image.Height, $"{name} {r}");
            // Ink adds up alpha as fractions, so a half-transparent pixel counts 0.5. A 100 x 40
            // sprite needs more than 200 px of ink to pass.
            var ink = 0.0;
            for (var y = r.Y; y < r.Bottom; y++)
            for (var x = r.X; x < r.Right; x++)
                ink += image.AlphaAt(x, y) / 255.0;
            Assert.True(ink > r.Width * r.Height * 0.05, $"{name} is nearly empty ({ink:F0} px of ink)");
            Assert.InRange(s.Pivot.X, 0, 1);
            Assert.InRange(s.Pivot.Y, 0, 1);
            rects.Add((name, r));
        }
        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
            Assert.False(rects[i].Rect.Intersects(rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name}");
        // Premultiplied colour can't exceed its alpha. The whole image is walked, so the gaps
        // between sprites are held to this too.
        for (var i = 0; i < image.Rgba.Length; i += 4)
            Assert.True(Math.Max(image.Rgba[i], Math.Max(image.Rgba[i + 1], image.Rgba[i + 2])) <= image.Rgba[i + 3]);
    }

    [Fact]
    public void WorldSpritesUseScreenResolutionAndFishSizesRise()
    {
        foreach (var name in Shapes.Concat([SpriteNames.Hook, SpriteNames.Boat, SpriteNames.Submarine, SpriteNames.Bubble]))
            Assert.Equal(192f, _atlas[name].PixelsPerUnit);
        // Lengths are world units measured over solid pixels. Comparing with the sorted list alone
        // would let two equal sizes through; the distinct count makes the rise strict.
        var lengths = SpriteNames.Fish.Select(n => Silhouette.Of(_atlas, n).Length).ToArray();
        Assert.Equal(lengths.Order(), lengths);
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
        // At 192 pixels per unit, 0.45 to 0.7 is about 86 to 134 solid pixels, and 1.3 to 1.7
        // about 250 to 326.
        Assert.InRange(lengths[0], 0.45f, 0.7f);
        Assert.InRange(lengths[^1], 1.3f, 1.7f);
    }

    [Theory]
    [InlineData(SpriteNames.FishTier1)]
    [InlineData(SpriteNames.FishTier2)]
    [InlineData(SpriteNames.FishTier3)]
    [InlineData(SpriteNames.FishTier4)]
    [InlineData(SpriteNames.FishTier5)]
    public void FishFaceRightWithAHighlightedEye(string name)
    {
        // The pupil is the darkest solid blue-black on a fish; its white highlight sits inside it.
        var s = _atlas[name];
        double sumX = 0;
        var count = 0;
        for (var y = 0; y < s.Rect.Height; y++)
        for (var x = 0; x < s.Rect.Width; x++)
        {
            var (r, g, b, a) = _atlas.Image.GetPixel(s.Rect.X + x, s.Rect.Y + y);
            // Full alpha is required because premultiplied edge pixels are darkened by their
            // coverage and could pass for pupil colour.
            if (a == 255 && r < 40 && g < 50 && b is > 45 and < 80) { sumX += x; count++; }
        }
        // This also guards the division below: with no matching pixel the mean column would be
        // NaN.
        Assert.True(count > 20, $"{name} has no pupil");
        Assert.True(sumX / count > s.Rect.Width * 0.6, $"{name} eye at {sumX / count / s.Rect.Width:P0} of its width");
    }

    [Fact]
    public void FishAndObstacleStayDistinctInGreyscale()
    {
        var shapes = Shapes.Select(n => (Name: n, S: Silhouette.Of(_atlas, n))).ToArray();
        for (var i = 0; i < shapes.Length; i++)
        for (var j = i + 1; j < shapes.Length; j++)
        {
            var (a, b) = (shapes[i].S, shapes[j].S);
            // The log of the ratio treats wider and narrower alike. Aspects 2.0 and 1.6 give ln
            // 1.25 = 0.22, which is enough; one of the three measures passing is sufficient.
            var aspect = MathF.Abs(MathF.Log(a.Aspect / b.Aspect));
            var fill = MathF.Abs(a.Fill - b.Fill);
            var luma = MathF.Abs(a.MeanLuma - b.MeanLuma);
            Assert.True(aspect > 0.2f || fill > 0.08f || luma > 0.12f,
                $"{shapes[i].Name} and {shapes[j].Name} look alike: {a} vs {b}");
        }
        // The obstacle reads as the dark, dangerous one.
        var mine = shapes[^1].S.MeanLuma;
        // The difference is signed, not absolute, so a fish darker than the mine fails as well.
        Assert.All(shapes[..^1], f => Assert.True(f.S.MeanLuma - mine > 0.25f, $"{f.Name} is as dark as the mine"));
    }

    [Fact]
    public void UiConventionsHold()
    {
        Assert.Equal(SpriteNames.PenaltyMark, _atlas.Inline(0).Name);
        Assert.Equal(SpriteNames.Coin, _atlas.Inline(1).Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => _atlas.Inline(2));
        Assert.Throws<KeyNotFoundException>(() => _atlas["no.such.sprite"]);

        // Opposite borders must leave some middle between them. The loop would pass with no
        // bordered sprite at all, so the panel and the buttons are checked by name afterwards.
        foreach (var s in _atlas.Sprites.Values.Where(s => s.Borders != null))
        {
            var b = s.Borders!.Value;
            Assert.True(b.Left + b.Right < s.Rect.Width && b.Top + b.Bottom < s.Rect.Height, $"{s.Name} borders {b}");
            Assert.Equal(1f, s.PixelsPerUnit);
        }
        Assert.NotNull(_atlas[SpriteNames.Panel].Borders);
        foreach (var color in Enum.GetValues<SpriteNames.ButtonColor>())
        {
            // The indexes below follow the enum's value order: looks[0] has to be the normal look
            // and looks[2] the disabled one. Reordering ButtonLook breaks these checks.
            var looks = Enum.GetValues<SpriteNames.ButtonLook>().Select(l => _atlas[SpriteNames.Button(color, l)]).ToArray();
            Assert.All(looks, l => Assert.Equal((looks[0].Rect.Width, looks[0].Rect.Height), (l.Rect.Width, l.Rect.Height)));
            Assert.All(looks, l => Assert.NotNull(l.Borders));
            // Disabled is see-through; normal is solid in its middle.
            Assert.Equal(255, Centre(looks[0]));
            // 100 to 160 out of 255 is roughly 39 to 63 percent opaque.
            Assert.InRange(Centre(looks[2]), 100, 160);
        }
    }

    private byte Centre(ArtSprite s) => _atlas.Image.AlphaAt(s.Rect.X + s.Rect.Width / 2, s.Rect.Y + s.Rect.Height / 2);

    [Fact]
    public void ScaleResizesPixelsButNotWorldSizes()
    {
        var half = ArtLibrary.Build(0.5f);
        foreach (var name in new[] { SpriteNames.FishTier3, SpriteNames.Boat, SpriteNames.Coin })
        {
            var (a, b) = (_atlas[name], half[name]);
            // Halving an odd width has to round, so one pixel either way is allowed; the world
            // size may drift by 2 percent for the same reason.
            Assert.InRange(b.Rect.Width, a.Rect.Width / 2 - 1, a.Rect.Width / 2 + 1);
            Assert.InRange(b.Size.X, a.Size.X * 0.98f, a.Size.X * 1.02f);
        }
        Assert.Equal(0.5f * 192, half[SpriteNames.Hook].PixelsPerUnit);
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLibrary.Build(0));
        // NaN compares false with every number, so a plain "scale <= 0" test would let it through;
        // this case pins that it is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLibrary.Build(float.NaN));
    }

    [Fact]
    public void PreviewSheetShowsTheArtAndItsGreyscale()
    {
        var sheet = ArtPreview.RenderSheet(_atlas);
        Assert.Equal(255, sheet.AlphaAt(0, 0));
        var grey = ArtPreview.ToGreyscale(sheet);
        for (var i = 0; i < grey.Rgba.Length; i += 4)
            Assert.True(grey.Rgba[i] == grey.Rgba[i + 1] && grey.Rgba[i + 1] == grey.Rgba[i + 2]);
        // Fails if the greyscale were written into the sheet's own pixels, since both arrays would
        // then be equal, or if the sheet had no colour to lose.
        Assert.NotEqual(sheet.Rgba, grey.Rgba);
    }

    [Fact]
    public void RegistersAsOneTextureWithTheEngineSprites()
    {
        var registry = new TextureRegistry();
        var sprites = _atlas.Register(registry);
        Assert.Single(registry.Textures);
        // Same, not Equal: the registry has to hold the atlas's own image object.
        Assert.Same(_atlas.Image, registry.ImageOf(sprites.Texture));
        Assert.Equal(_atlas.Sprites.Count, sprites.Sprites.Count);
        var panel = sprites[SpriteNames.Panel];
        Assert.Equal(_atlas[SpriteNames.Panel].Rect, panel.Rect);
        Assert.Equal(_atlas[SpriteNames.Panel].Borders, panel.Borders);
        var inline = ArtAtlas.InlineSheet(sprites);
        Assert.Equal(SpriteNames.Coin, inline.Get(1)!.Name);
        Assert.Equal(SpriteNames.PenaltyMark, inline.Get(0)!.Name);
    }
}
