/*
 * Checks that the draw size follows the shown rectangle's size, not its position, until it
 * outgrows the reference.
 */
using Fathom.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Fathom.Desktop.Tests.Rendering;

public class ReferenceFrameTests
{
    /// <summary>
    /// In the last row only the width is too large, yet the height rises from 1900 to 1920: the
    /// whole reference size is used.
    /// </summary>
    [Theory]
    // where the letterbox shows the frame -> the size a window frame is drawn at
    [InlineData(0, 0, 540, 960, 540, 960)]
    [InlineData(656, 0, 607, 1080, 607, 1080)]
    [InlineData(0, 0, 1, 2, 1, 2)]
    [InlineData(0, 0, 1080, 1920, 1080, 1920)]
    [InlineData(0, 0, 2160, 3840, 1080, 1920)]
    [InlineData(0, 100, 1200, 1900, 1080, 1920)]
    public void A_window_frame_is_drawn_at_its_shown_size_and_never_above_the_reference(int x, int y, int width, int height, int drawnWidth, int drawnHeight) =>
        Assert.Equal(new Point(drawnWidth, drawnHeight), ReferenceFrame.WindowDrawSize(new Rectangle(x, y, width, height)));
}
