/*
 * Checks a sound's format in the constructor, which FromFloats also goes through, so a clip that
 * exists has one or two channels, a rate within range and only whole frames.
 */
namespace Fathom.Desktop.Sound;

/// <summary>A sound as 16-bit PCM samples (interleaved when stereo); the game synthesizes these, nothing is loaded from disk.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        if (sampleRate is < 8000 or > 48000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "8000 to 48000 Hz");
        // Stereo with 5 samples fails, as 5 % 2 leaves half a frame.
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException("needs at least one whole frame of samples", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// Dividing by the channels counts frames: 88200 stereo samples at 44100 Hz last 1 second.
    /// </summary>
    public TimeSpan Duration => TimeSpan.FromSeconds(Samples.Length / (double)(Channels * SampleRate));

    /// <summary>Converts samples in -1..1 (clipped outside) to a clip.</summary>
    public static PcmClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var pcm = new short[samples.Length];
        // Clamping before scaling by 32767 keeps large input from overflowing the cast: 1.5 and 1
        // both give 32767, -1 gives -32767.
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new PcmClip(name, pcm, sampleRate, channels);
    }
}
