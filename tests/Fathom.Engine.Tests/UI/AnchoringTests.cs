/*
 * Checks the geometry of UI rectangles against hand-computed numbers on a 1080x1920 canvas whose y
 * axis points down. One test calls RectIn directly with the reference bounds and needs no scene.
 * The other builds a canvas, a card and a meter inside it, then changes the card's scale and
 * rotation and reads the results back through both. Each expected value follows from the one
 * before, so the order of the steps matters.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of the same collection in parallel.
/// </summary>
[Collection("Scene")]
public class AnchoringTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta (x, y pairs) -> rect on the 1080x1920 canvas (y down)
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 48, 48, 200, 100, 48, 48, 200, 100)]
    [InlineData(1, 1, 1, 1, 1, 1, -48, -150, 200, 100, 832, 1670, 200, 100)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -96, -96, 48, 48, 984, 1824)]
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 0, 0, 170, 0, 0, 1080, 170)]
    [InlineData(0, 1, 1, 1, .5f, 1, 0, -150, -96, 200, 48, 1570, 984, 200)]
    [InlineData(.5f, 0, .5f, 0, .5f, 0, 100, 20, 640, 200, 320, 20, 640, 200)]
    public void A_rectangle_is_placed_by_its_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        // The size is the span between the anchors plus SizeDelta, and the pivot point of the
        // rectangle lands on the anchor point plus AnchoredPosition. Third row: 1080 - 48 - 200 =
        // 832 and 1920 - 150 - 100 = 1670. Fourth row: the anchors span the canvas, so the width
        // is 1080 - 96 = 984.
        var rt = new RectTransform
        {
            AnchorMin = new Vector2(minX, minY), AnchorMax = new Vector2(maxX, maxY), Pivot = new Vector2(pivotX, pivotY),
            AnchoredPosition = new Vector2(posX, posY), SizeDelta = new Vector2(sizeX, sizeY),
        };
        Assert.Equal(new Rect(x, y, w, h), rt.RectIn(ReferenceScreen.Bounds));
    }

    [Fact]
    public void Children_are_placed_in_their_parent_and_follow_its_rotation_and_scale_about_its_pivot()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var card = scene.CreateObject("Card", canvas.Transform).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var inner = scene.CreateObject("Meter", card.Transform).AddComponent<RectTransform>().Stretch(left: 50, top: 300, right: 50, bottom: 20);
        Assert.Equal(new Rect(240, 760, 600, 400), card.Rect);
        // Stretch takes insets from the card's edges: x is 240 + 50, y is 760 + 300, and the
        // height is 400 - 300 - 20 = 80.
        Assert.Equal(new Rect(290, 1060, 500, 80), inner.Rect);
        Assert.Equal(new Vector2(540, 1100), inner.ScreenCenter);

        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(390, 860, 300, 200), card.ScreenRect);
        // The meter's centre lies 140 below the card's pivot at (540, 960); half of that gives y
        // 1030.
        Assert.Equal(new Vector2(540, 1030), inner.ScreenCenter);
        Assert.True(card.ContainsScreenPoint(new Vector2(400, 870)));
        // This point is inside the unscaled card, which starts at (240, 760), so it fails only if
        // the hit test follows the scale.
        Assert.False(card.ContainsScreenPoint(new Vector2(300, 800)));

        // 90° counter-clockwise on screen: the card's bottom edge, where the meter sits, turns to the right.
        card.Transform.LocalScale = Vector3.One;
        card.Transform.LocalRotation = 90;
        var r = card.ScreenRect;
        Assert.Equal(400, r.Width, 3);
        Assert.Equal(600, r.Height, 3);
        // The offset of 140 down becomes 140 to the right, hence x 680 at the pivot's own height.
        // Comparing to three decimals absorbs the rounding of the rotation.
        var c = inner.ScreenCenter;
        Assert.Equal(680, c.X, 3);
        Assert.Equal(960, c.Y, 3);
        Assert.True(inner.ContainsScreenPoint(new Vector2(690, 900)));
        Assert.False(inner.ContainsScreenPoint(new Vector2(540, 1100)));
    }
}
