/*
 * Checks how FrameSchedule turns the screenshot and quit times from HostOptions into frame numbers
 * at 60 frames a second, and which frames it says must be drawn.
 */
using Fathom.Desktop.Hosting;

namespace Fathom.Desktop.Tests.Hosting;

public class FrameScheduleTests
{
    /// <summary>
    /// 1.01 s is 60.6 frames and gives frame 61. A screenshot at 3 s with a quit at 2 s would be
    /// frame 180, but is brought forward to the quit at 120.
    /// </summary>
    [Theory]
    [InlineData(1.0, 2.0, 60L, 120L)]
    [InlineData(3.0, 2.0, 120L, 120L)] // quitting first: the picture is taken at the quit frame
    [InlineData(2.0, 2.0, 120L, 120L)]
    [InlineData(0.0, 0.0, 1L, 1L)] // at least one frame is stepped and drawn
    [InlineData(1.01, null, 61L, null)]
    [InlineData(0.5, 10.0, 30L, 600L)]
    public void Seconds_become_frames_and_the_screenshot_never_comes_after_the_quit(double shotAt, double? quitAfter, long shotFrame, long? quitFrame)
    {
        var schedule = new FrameSchedule(new HostOptions { DataDir = "/d", ScreenshotPath = "/d/s.png", ScreenshotAt = shotAt, QuitAfter = quitAfter });
        Assert.Equal(shotFrame, schedule.ShotFrame);
        Assert.Equal(quitFrame, schedule.QuitFrame);
        Assert.True(schedule.MustDraw(shotFrame));
        // The frame just before the screenshot need not be drawn, even when that is frame 0.
        Assert.False(schedule.MustDraw(shotFrame - 1));
    }

    [Fact]
    public void Without_a_screenshot_or_quit_no_frame_is_special()
    {
        var schedule = new FrameSchedule(new HostOptions { DataDir = "/d" });
        Assert.Null(schedule.ShotFrame);
        Assert.Null(schedule.QuitFrame);
        Assert.False(schedule.MustDraw(60));
        Assert.False(schedule.IsQuitFrame(long.MaxValue));
    }
}
