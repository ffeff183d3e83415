/*
 * Checks the path between the window and the 1080x1920 reference frame, in both directions.
 * Letterbox.Fit places the frame in the window, and LetterboxBars divides what is left into bars,
 * each with a strip of the picture to fill it from. StripAverage gives the sizes for shrinking a
 * side strip to one column. PointerTracker maps mouse positions back through the same Letterbox
 * and keeps the button state from one call of Next to the next, so the order of calls in its tests
 * matters.
 */
using Fathom.Desktop.Input;
using Fathom.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Tests.Input;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two scales wins, and the space left is split evenly. For 1920x1080 it is
    /// 1080/1920 = 0.5625, so the width is 607.5, rounded to 608, and the left bar is (1920 - 608)
    /// / 2 = 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window: exact half size, no bars
    [InlineData(1000, 960, 230, 0, 540, 960)] // wider: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller: bars top and bottom
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape full screen
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_frame_is_scaled_to_fit_and_centred(int w, int h, int x, int y, int dw, int dh)
        => Assert.Equal(new Rectangle(x, y, dw, dh), Letterbox.Fit(w, h, 1080, 1920).Destination);

    /// <summary>
    /// At 1000x960 the scale is 0.5 and the left bar 230 wide, so x = 769 maps to (769 - 230) / 0.5
    /// = 1078. Pixels in the bars map outside the frame and are not clamped here. The right edge is
    /// exclusive: 1080 is already outside.
    /// </summary>
    [Theory]
    [InlineData(1000, 960, 230, 0, 0f, 0f, true)]
    [InlineData(1000, 960, 500, 480, 540f, 960f, true)]
    [InlineData(1000, 960, 769, 959, 1078f, 1918f, true)]
    [InlineData(1000, 960, 229, 480, -2f, 960f, false)] // left bar
    [InlineData(1000, 960, 770, 480, 1080f, 960f, false)] // right bar
    [InlineData(540, 1200, 270, 100, 540f, -40f, false)] // top bar
    public void Window_pixels_map_back_to_reference_pixels(int w, int h, int px, int py, float rx, float ry, bool inside)
    {
        var box = Letterbox.Fit(w, h, 1080, 1920);
        var mapped = box.ToReference(new Point(px, py));
        Assert.Equal(rx, mapped.X, 3);
        Assert.Equal(ry, mapped.Y, 3);
        Assert.Equal(inside, box.Contains(mapped));
    }
}

public class LetterboxBarsTests
{
    [Theory]
    [InlineData(540, 960)]  // no bars
    [InlineData(1000, 960)] // bars left and right
    [InlineData(540, 1200)] // bars top and bottom
    [InlineData(1920, 1080)]
    [InlineData(999, 1777)]
    public void The_bars_and_the_picture_cover_the_window_once_each_filled_from_its_own_edge(int w, int h)
    {
        var picture = Letterbox.Fit(w, h, 1080, 1920).Destination;
        var bars = LetterboxBars.Of(picture, w, h, 1080, 1920).ToList();

        // For 1000x960 the picture covers 518400 pixels and the two bars 2 * 230 * 960 = 441600,
        // together the 960000 of the window. The sums are long so that large windows cannot
        // overflow an int.
        long area = (long)picture.Width * picture.Height + bars.Sum(b => (long)b.Bar.Width * b.Bar.Height);
        Assert.Equal((long)w * h, area);
        // Rectangles that merely share an edge do not intersect, so a bar may lie right against
        // the picture.
        Assert.All(bars, b => Assert.False(b.Bar.Intersects(picture)));
        foreach (var (bar, source) in bars)
        {
            // A one-pixel strip of the picture along the side the bar touches.
            Assert.Equal(1, Math.Min(source.Width, source.Height));
            // The source is in reference pixels, so the last row is 1919 and the last column 1079,
            // whatever the window size.
            if (bar.Bottom <= picture.Top) Assert.Equal(0, source.Y);
            if (bar.Top >= picture.Bottom) Assert.Equal(1919, source.Y);
            if (bar.Right <= picture.Left) Assert.Equal(0, source.X);
            if (bar.Left >= picture.Right) Assert.Equal(1079, source.X);
        }
    }
}

public class SideBarStripTests
{
    /// <summary>
    /// From 1080x1920 with 60 rows, the width takes ten steps to reach 1, while the height halves
    /// five times to 60 and then stays. The 1x5 strip is one column from the start, yet its height
    /// must still go 5, 2, 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60)]
    [InlineData(394, 700, 21)]
    [InlineData(45, 1920, 1920)] // as many rows as asked for: only the width halves
    [InlineData(1, 5, 1)]
    public void A_side_strip_halves_to_one_column_and_keeps_at_least_the_rows_asked_for(int w, int h, int minRows)
    {
        var sizes = StripAverage.Halvings(w, h, minRows);
        var (pw, ph) = (w, h);
        foreach (var s in sizes)
        {
            // Each step a 2x2 average: the width halves (down to one), the height halves or stays.
            Assert.Equal(Math.Max(1, pw / 2), s.X);
            Assert.True(s.Y == ph || s.Y == ph / 2, $"{ph} -> {s.Y}");
            (pw, ph) = (s.X, s.Y);
        }
        Assert.Equal(1, pw);
        // The final height is below twice the minimum, since otherwise it could have been halved
        // once more. Min covers a strip that starts with fewer rows than asked for.
        Assert.InRange(ph, Math.Min(h, minRows), Math.Max(minRows * 2 - 1, Math.Min(h, minRows)));
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1920, 1080)]
    public void The_strip_lies_along_the_edge_its_bar_touches_inside_the_picture(int w, int h)
    {
        var picture = Letterbox.Fit(w, h, 1080, 1920).Destination;
        var sides = LetterboxBars.Of(picture, w, h, 1080, 1920).Where(b => LetterboxBars.IsSide(b.Source)).ToList();
        Assert.Equal(2, sides.Count);
        foreach (var (bar, edge) in sides)
        {
            // Widens the one-pixel edge inwards: the left strip starts at column 0, and the right
            // one ends at 1080.
            var strip = LetterboxBars.SideStrip(edge, 1080);
            Assert.True(strip.Width > 1 && strip.Width < 1080 / 10, $"{strip}");
            Assert.Equal((0, 1920), (strip.Y, strip.Height));
            if (bar.Right <= picture.Left) Assert.Equal(0, strip.X);
            else Assert.Equal(1080, strip.Right);
        }
    }
}

public class PointerTrackerTests
{
    /// <summary>
    /// The scale is 0.5, so Inside maps to ((500 - 230) * 2, 480 * 2) = (540, 960), the middle of
    /// the frame.
    /// </summary>
    private static readonly Letterbox Box = Letterbox.Fit(1000, 960, 1080, 1920); // bars x < 230 and x >= 770

    private static readonly Point Inside = new(500, 480);
    private static readonly Point InBar = new(100, 480);

    [Fact]
    public void A_press_inside_the_frame_goes_down_drags_and_releases()
    {
        var tracker = new PointerTracker();
        var hover = tracker.Next(false, Inside, Box, true);
        var press = tracker.Next(true, Inside, Box, true);
        var hold = tracker.Next(true, new Point(600, 500), Box, true);
        var release = tracker.Next(false, new Point(600, 500), Box, true);

        Assert.Equal((false, false, false), (hover.IsDown, hover.Pressed, hover.Released));
        Assert.Equal((true, true, false), (press.IsDown, press.Pressed, press.Released));
        Assert.Equal(new Vector2(540, 960), press.Position);
        Assert.Equal((true, false), (hold.IsDown, hold.Pressed));
        Assert.Equal(new Vector2(740, 1000), hold.Position);
        Assert.Equal((false, true), (release.IsDown, release.Released));
    }

    [Fact]
    public void A_click_made_between_two_frames_is_down_for_one_frame_at_its_press_then_released()
    {
        var tracker = new PointerTracker();
        tracker.Next(false, InBar, Box, true);
        // The poll finds the button up and the pointer already in a bar. Only pressSincePoll tells
        // of the click, so its position is used, and the release waits for the next call.
        var click = tracker.Next(false, InBar, Box, true, pressSincePoll: Inside);
        var after = tracker.Next(false, InBar, Box, true);
        var held = new PointerTracker();
        held.Next(true, Inside, Box, true);
        var stillHeld = held.Next(true, new Point(600, 500), Box, true, pressSincePoll: Inside);

        Assert.Equal((true, true, new Vector2(540, 960)), (click.IsDown, click.Pressed, click.Position));
        Assert.Equal((false, true), (after.IsDown, after.Released));
        // A press the poll already sees changes nothing.
        Assert.Equal((true, false, new Vector2(740, 1000)), (stillHeld.IsDown, stillHeld.Pressed, stillHeld.Position));
    }

    [Fact]
    public void Presses_in_the_bars_are_ignored_even_when_the_held_button_slides_into_the_frame()
    {
        var tracker = new PointerTracker();
        var inBar = tracker.Next(true, InBar, Box, true);
        // What counts is where the press began. The button has to be seen up once, in the next
        // call, before a press inside is accepted.
        var slidIn = tracker.Next(true, Inside, Box, true);
        tracker.Next(false, Inside, Box, true);
        var fresh = tracker.Next(true, Inside, Box, true);

        Assert.False(inBar.IsDown || inBar.Pressed || inBar.IsOverFrame);
        Assert.False(slidIn.IsDown || slidIn.Pressed);
        Assert.True(fresh.Pressed);
    }

    [Fact]
    public void A_drag_leaving_the_frame_stays_down_with_its_position_clamped_to_the_edge()
    {
        var tracker = new PointerTracker();
        tracker.Next(true, Inside, Box, true);
        var outside = tracker.Next(true, InBar, Box, true);

        Assert.True(outside.IsDown);
        Assert.False(outside.IsOverFrame);
        // InBar maps to x = (100 - 230) * 2 = -260, which is clamped to 0.
        Assert.Equal(new Vector2(0, 960), outside.Position);
    }

    [Fact]
    public void Losing_focus_releases_a_held_pointer_and_refuses_new_presses()
    {
        var tracker = new PointerTracker();
        tracker.Next(true, Inside, Box, true);
        var lost = tracker.Next(true, Inside, Box, false);
        // Lets the button go first, so that the next call is a new press and is refused for lack
        // of focus, not because the button was still held.
        tracker.Next(false, Inside, Box, false);
        var unfocusedPress = tracker.Next(true, Inside, Box, false);

        Assert.True(lost.Released);
        Assert.False(lost.IsDown);
        Assert.False(unfocusedPress.Pressed);
    }
}
