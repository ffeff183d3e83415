/*
 * Checks the shape of the end card and how it gives way to the menu. EndScreen plays from the
 * start button to a parked boat, with or without a triple ad ready, and AssertFits measures the
 * result on screen. The card is full when the triple is on offer and compact otherwise, and the
 * catch row has to follow its lower edge in both shapes. Sizes come from the laid-out screen
 * rectangles, so frames must be stepped before measuring.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Screens.Layout;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class EndCardTests
{
    [Theory]
    [InlineData(true, 120, false)] // a catch and a triple ad: the full card with the offer
    [InlineData(false, 120, true)] // no triple ad ready
    [InlineData(true, 0, true)]    // nothing caught: nothing to triple
    public void The_end_card_is_compact_without_the_triple_offer_and_the_catch_row_sits_just_under_it(bool tripleReady,
        int payout, bool compact)
    {
        using var s = EndScreen(tripleReady, payout);
        AssertFits(s, compact);
    }

    [Fact]
    public void After_the_triple_the_card_eases_into_its_compact_shape()
    {
        using var s = EndScreen(tripleReady: true, payout: 90);
        // The full height is taken before the triple, to have something to compare the moving card
        // with.
        var full = RectOf(s, "EndCard").Height;
        s.OnMainThread(() => EventService.Ad.OnTripleWatched.Raise(s.Sender));
        s.Frames(3);
        // Three frames in, the height has to lie strictly between the two shapes, which a card
        // that jumped would fail.
        Assert.InRange(RectOf(s, "EndCard").Height, RunScreensCompact + 1, full - 1);
        s.Frames(40);
        AssertFits(s, compact: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_back_to_the_menu_the_end_card_is_gone_before_the_menu_shows_through_it(bool tripleReady)
    {
        using var s = EndScreen(tripleReady, payout: 50);
        var end = s.E.Canvas.End!.SceneObject;
        var menu = s.Scene.Find("MenuContent")!;
        s.OnMainThread(() => EventService.UI.OnBackToMenu.Raise(s.Sender));
        // Samples each frame, because an overlap could last for only one of them.
        for (var frame = 0; frame < 60; frame++)
        {
            // An inactive object counts as alpha 0, whatever its group says. The effective alpha
            // takes in the fading of its parents.
            var endSeen = end.ActiveInHierarchy ? CanvasGroup.Effective(s.Scene.Find("EndCard")!).Alpha : 0f;
            var menuSeen = menu.ActiveInHierarchy ? CanvasGroup.Effective(menu).Alpha : 0f;
            Assert.False(endSeen > 0.02f && menuSeen > 0.02f, $"frame {frame}: the end card at {endSeen} over the menu at {menuSeen}");
            s.Frames(1);
        }
        Assert.False(end.ActiveInHierarchy);
        Assert.Equal(1f, CanvasGroup.Effective(menu).Alpha);
    }

    private const float RunScreensCompact = RunScreens.EndCompactHeight;

    /// <summary>
    /// The ad and the payout are set before the parked event, because that event decides whether
    /// the triple is offered.
    /// </summary>
    private static ScreensScene EndScreen(bool tripleReady, int payout)
    {
        var s = new ScreensScene();
        s.StartContent();
        s.Press("BtnStart");
        s.Frames(30);
        if (tripleReady) s.Ready(RewardedType.Triple);
        s.Resources.LevelCurrency.Value = payout;
        s.OnMainThread(() => EventService.Player.OnParked.Raise(s.Sender));
        s.Frames(30);
        return s;
    }

    private static void AssertFits(ScreensScene s, bool compact)
    {
        Assert.Equal(!compact, s.Scene.Find("BtnTriple")!.ActiveInHierarchy);
        var card = RectOf(s, "EndCard");
        // The compact card does not hold the button and its meter, so they are left out of its
        // measurements.
        string[] pieces = compact ? ["EndCaption", "EndCurrencyPill"] : ["EndCaption", "EndCurrencyPill", "BtnTriple", "MeterTriple"];
        var lowest = 0f;
        foreach (var name in pieces)
        {
            var piece = RectOf(s, name);
            Assert.True(piece.X >= card.X && piece.Right <= card.Right && piece.Y >= card.Y && piece.Bottom <= card.Bottom,
                $"{name} {piece} is not inside the card {card}");
            // Y grows downwards on screen, so the largest Bottom is the lowest edge.
            lowest = Math.Max(lowest, piece.Bottom);
        }
        // No empty half: the card ends a margin below what it holds.
        Assert.InRange(card.Bottom - lowest, 20f, 140f);
        var row = RectOf(s, "EndCatchRow");
        Assert.InRange(row.Y - card.Bottom, 10f, 80f);
        // The discoveries, when shown, under the row and above the banner.
        var below = RectOf(s, "EndDiscoveries");
        // The place of the discoveries is checked even while they are hidden, so it holds for both
        // shapes of the card.
        Assert.True(below.Y >= row.Bottom && below.Bottom <= ScreenStyle.Height - ScreenStyle.BannerHeight, $"{below} against the row {row}");
    }

    private static Rect RectOf(ScreensScene s, string name) => s.Scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
}
