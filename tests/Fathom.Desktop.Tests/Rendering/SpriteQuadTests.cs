/*
 * Checks that the quads handed to SpriteBatch put source points where the engine's transform puts
 * them. Batch models what SpriteBatch does with a quad and Engine states the expected rule, so
 * most tests run a point through both and compare. Single quads are tested with and without
 * snapping, then nine-slice boxes, which are snapped once as a whole and cut into pieces
 * afterwards.
 */
using Fathom.Desktop.Rendering;
using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace Fathom.Desktop.Tests.Rendering;

public class SpriteQuadTests
{
    private static readonly AtlasRegion Source = new(40, 16, 30, 20);

    /// <summary>Where SpriteBatch puts a source point of a quad: flips swap texels, then (u - origin) * scale, rotated.</summary>
    private static NVector2 Batch(SpriteQuad q, NVector2 s)
    {
        // A flip mirrors the point inside the source: at width 30, x 7 becomes 23.
        var u = new NVector2(
            (q.Effects & SpriteEffects.FlipHorizontally) != 0 ? q.Source.Width - s.X : s.X,
            (q.Effects & SpriteEffects.FlipVertically) != 0 ? q.Source.Height - s.Y : s.Y);
        var v = (u - new NVector2(q.Origin.X, q.Origin.Y)) * new NVector2(q.Scale.X, q.Scale.Y);
        var (sin, cos) = MathF.SinCos(q.Rotation);
        return new NVector2(q.Position.X, q.Position.Y) + new NVector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>The engine's rule: source point s lands at Position + Rotate(Rotation, (s - Origin) * Scale).</summary>
    private static NVector2 Engine(NVector2 position, NVector2 origin, NVector2 scale, float rotation, NVector2 s)
    {
        var v = (s - origin) * scale;
        var (sin, cos) = MathF.SinCos(rotation);
        return position + new NVector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// The corners must match the 30 by 20 size of Source; (7, 3) adds an off-centre inner point.
    /// </summary>
    private static readonly NVector2[] Corners = [new(0, 0), new(30, 0), new(30, 20), new(0, 20), new(7, 3)];

    [Theory]
    [InlineData(1.5f, 2f, 0f)]
    [InlineData(-1f, 1f, 0f)] // a fish turned round
    [InlineData(1f, -0.5f, 0.7f)]
    [InlineData(-2f, -3f, -1.2f)]
    [InlineData(0.25f, 4f, 3.1f)]
    public void Every_source_point_lands_where_the_engine_says_with_positive_scales_only(float sx, float sy, float rotation)
    {
        var position = new NVector2(500.3f, 812.7f);
        var origin = new NVector2(11, 6.5f);
        var scale = new NVector2(sx, sy);

        // Snapping is off because it may move the quad by far more than AssertNear allows.
        var quad = SpriteQuad.From(position, origin, scale, rotation, Source, snap: false)!.Value;

        // A negative scale has to turn into a flip plus a positive scale, and the origin has to
        // mirror with it. With scale -1 and origin 11, the engine puts x at 11 - x; the flipped
        // point is 30 - x, so the quad needs origin 19 to agree.
        Assert.True(quad.Scale.X > 0 && quad.Scale.Y > 0);
        Assert.Equal((sx < 0, sy < 0), ((quad.Effects & SpriteEffects.FlipHorizontally) != 0, (quad.Effects & SpriteEffects.FlipVertically) != 0));
        foreach (var s in Corners)
            AssertNear(Engine(position, origin, scale, rotation, s), Batch(quad, s));
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, -1f, true)]
    [InlineData(0.01f, 1f, false)]
    [InlineData(0f, 1.01f, false)]
    public void Only_unrotated_quads_at_unit_scale_are_snapped_to_whole_pixels(float rotation, float sx, bool snapped)
    {
        var position = new NVector2(100.4f, 50.6f);
        var origin = new NVector2(15.25f, 10);
        var quad = SpriteQuad.From(position, origin, new NVector2(sx, 1), rotation, Source)!.Value;

        // With a negative x scale the source's right edge, x 30, lands on the left of the screen,
        // so that is the corner to follow.
        var topLeft = Batch(quad, new NVector2(sx < 0 ? 30 : 0, 0));
        var exact = Engine(position, origin, new NVector2(sx, 1), rotation, new NVector2(sx < 0 ? 30 : 0, 0));
        if (snapped)
        {
            Assert.Equal(MathF.Round(topLeft.X), topLeft.X, 3);
            Assert.Equal(MathF.Round(topLeft.Y), topLeft.Y, 3);
            // Rounding moves each axis by at most half a pixel, so the corner moves at most about
            // 0.707. With scale 1 the exact corner is (85.15, 40.6), and the nearest whole pixel
            // is (85, 41).
            Assert.True(NVector2.Distance(topLeft, exact) < 0.75f);
        }
        else
            AssertNear(exact, topLeft);
    }

    /// <summary>
    /// One zero scale is enough to leave no area, and NaN counts as none too; the result is null,
    /// which callers must check before using the quad.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_quad_without_area_draws_nothing(float sx, float sy) =>
        Assert.Null(SpriteQuad.From(new NVector2(10, 10), NVector2.Zero, new NVector2(sx, sy), 0, Source));

    [Theory]
    [InlineData(1f, 1f, 0f, 260f, 90f)]
    [InlineData(1.5f, -1f, 0.4f, 260f, 90f)]
    [InlineData(1f, 1f, 0f, 30f, 12f)] // smaller than its borders: they shrink
    public void Nine_slice_pieces_cover_the_box_exactly_where_the_engine_puts_box_points(float sx, float sy, float rotation, float w, float h)
    {
        var texture = new TextureRegistry().Add("t", new PixelImage(128, 128));
        var draw = new NineSliceDraw(texture, new AtlasRegion(8, 8, 64, 48), new SpriteBorders(20, 12, 16, 18), new NVector2(400.5f, 300.25f),
            new NVector2(w, h), new NVector2(w / 2, h / 2), new NVector2(sx, sy), rotation, 1, Fathom.Engine.Mathematics.Color.White, "panel", "Panel");
        // The box is snapped before it is cut, and the pieces are compared with the snapped box,
        // not with the original draw.
        var box = SpriteQuad.SnapBox(draw);
        var pieces = new (AtlasRegion Source, Rect Box)[9];
        // Only the first n entries are filled, so the loop must stop there and not at nine.
        var n = NineSlice.Pieces(box, pieces);

        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var (source, placed) = pieces[i];
            var quad = SpriteQuad.Piece(box, source, placed)!.Value;
            // The piece's source corners land on the engine's place for its box corners.
            AssertNear(EngineBox(box, placed.Position), Batch(quad, NVector2.Zero));
            AssertNear(EngineBox(box, placed.Position + placed.Size), Batch(quad, new NVector2(source.Width, source.Height)));
            area += placed.Width * placed.Height;
        }
        // Areas are added in box units, before scale and rotation, so a 260 by 90 box must give
        // 23400 even when it is drawn larger.
        Assert.Equal(box.Size.X * box.Size.Y, area, 1);
        if (rotation == 0 && draw.Scale == NVector2.One)
        {
            // Snapped as a whole: corner and size in whole pixels, the corner within half a pixel of the exact one.
            var exact = draw.Position - draw.Origin;
            // For the 260 by 90 box the exact corner is (270.5, 255.25). Since 270.5 lies midway
            // between two pixels, the limit below includes exactly half.
            Assert.Equal((MathF.Round(box.Position.X), MathF.Round(box.Position.Y), MathF.Round(box.Size.X)), (box.Position.X, box.Position.Y, box.Size.X));
            Assert.True(MathF.Abs(box.Position.X - exact.X) <= 0.5f && MathF.Abs(box.Position.Y - exact.Y) <= 0.5f);
        }
    }

    private static NVector2 EngineBox(in NineSliceDraw d, NVector2 p) => Engine(d.Position, d.Origin, d.Scale, d.Rotation, p);

    private static void AssertNear(NVector2 expected, NVector2 actual) =>
        Assert.True(NVector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
