/*
 * Covers small pieces the desktop host is built from: the choice of video driver, keyboard state
 * compared between two frames, and sound clips. Each is called directly with plain values, so no
 * window, keyboard or sound device is needed.
 */
using Fathom.Desktop.Sound;
using Fathom.Desktop.Hosting;
using Fathom.Desktop.Input;
using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Tests.Hosting;

public class HostPlumbingTests
{
    [Theory]
    [InlineData(false, null, null, null, true, "offscreen")] // no display at all
    [InlineData(false, ":0", null, null, true, null)]
    [InlineData(false, null, "wayland-0", null, true, null)]
    [InlineData(false, null, null, "x11", true, null)] // the user's own choice stands
    [InlineData(true, ":0", null, null, true, "offscreen")] // headless never opens a visible window
    [InlineData(false, null, null, null, false, null)] // other systems have no DISPLAY to look at
    public void The_offscreen_driver_is_chosen_exactly_when_there_is_no_display(
        bool headless, string? display, string? wayland, string? userDriver, bool unix, string? expected)
    {
        // The lookup reads this dictionary and not the real environment, so the result does not
        // depend on the machine running the test.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = userDriver };
        Assert.Equal(expected, VideoDriver.Choose(headless, n => env.GetValueOrDefault(n), unix));
    }

    /// <summary>
    /// Left and A count as one direction: both together give -1, not -2. Opposite directions
    /// cancel, so A with Right gives 0.
    /// </summary>
    [Theory]
    [InlineData(new Keys[0], 0)]
    [InlineData(new[] { Keys.Left }, -1)]
    [InlineData(new[] { Keys.D }, 1)]
    [InlineData(new[] { Keys.A, Keys.Right }, 0)]
    [InlineData(new[] { Keys.Left, Keys.A }, -1)]
    public void Arrow_keys_and_a_d_steer(Keys[] down, int axis)
        => Assert.Equal(axis, new KeyboardSnapshot(new KeyboardState(down), default).SteerAxis);

    [Fact]
    public void A_key_goes_down_once_and_up_once()
    {
        var before = new KeyboardState(Keys.M);
        // The first state is the current frame, the second the one before. M is in both, so it is
        // down but did not go down now; F3 is new.
        var held = new KeyboardSnapshot(new KeyboardState(Keys.M, Keys.F3), before);
        Assert.Equal((true, false), (held.IsDown(Keys.M), held.WentDown(Keys.M)));
        Assert.True(held.WentDown(Keys.F3));
        Assert.True(new KeyboardSnapshot(default, before).WentUp(Keys.M));
    }

    [Fact]
    public void Float_samples_become_clipped_16_bit_pcm()
    {
        var clip = PcmClip.FromFloats("t", [-2f, -1f, 0f, 0.5f, 1f, 3f], 44100, channels: 2);
        // Samples are clipped to -1..1 and scaled by 32767, so -2 and -1 both give -32767, and 0.5
        // gives 16383.5, rounded to 16384.
        Assert.Equal(new short[] { -32767, -32767, 0, 16384, 32767, 32767 }, clip.Samples);
        // Six samples in two channels are three frames, and the duration counts frames.
        Assert.Equal(TimeSpan.FromSeconds(3 / 44100.0), clip.Duration);
    }

    /// <summary>
    /// In order, the rows break the channel count, the sample rate, the whole-frame rule and the
    /// rule that a clip is not empty.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(1, 96000, 6)]
    [InlineData(2, 44100, 5)] // half a stereo frame
    [InlineData(1, 44100, 0)]
    public void Clips_the_device_cannot_play_are_refused(int channels, int rate, int length)
        => Assert.ThrowsAny<ArgumentException>(() => new PcmClip("bad", new short[length], rate, channels));
}
