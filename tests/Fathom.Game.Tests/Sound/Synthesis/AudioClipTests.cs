/*
 * Pins down how AudioClip measures its length and which constructor arguments it refuses.
 */
using Fathom.Engine.Audio;

namespace Fathom.Game.Tests.Sound.Synthesis;

public class AudioClipTests
{
    [Fact]
    public void Length_counts_frames_not_samples()
    {
        // The 44100 samples in two channels make 22050 frames, which last one second at 22050
        // frames per second.
        var clip = new AudioClip("stereo", new float[44100], sampleRate: 22050, channels: 2);
        Assert.Equal((22050, 1f), (clip.FrameCount, clip.Length));
        Assert.Equal("stereo", clip.name);
    }

    /// <summary>
    /// Three samples can't be shared evenly by two channels. The NaN row matters because NaN fails
    /// every ordered comparison, so a plain range test could let it through.
    /// </summary>
    public static TheoryData<string, float[], int, int, string> BadClips => new()
    {
        { "", new float[4], 44100, 1, "name" },
        { "rate", new float[4], 0, 1, "sample rate" },
        { "channels", new float[4], 44100, 0, "channel count" },
        { "odd", new float[3], 44100, 2, "do not split" },
        { "loud", [0f, 1.5f], 44100, 1, "sample 1 is 1.5" },
        { "nan", [float.NaN], 44100, 1, "sample 0 is NaN" },
    };

    [Theory, MemberData(nameof(BadClips))]
    public void Bad_input_is_refused_with_a_message_naming_the_problem(string name, float[] samples, int rate, int channels, string expected)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, samples, rate, channels));
        Assert.Contains(expected, error.Message);
    }
}
