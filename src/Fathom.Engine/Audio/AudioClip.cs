using System.Runtime.CompilerServices;

namespace Fathom.Engine.Audio;

/// <summary>
/// PCM audio held in memory: interleaved float samples in -1..1. The clip owns its sample array;
/// nothing copies it, so a 30-second track costs one allocation.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}': sample rate must be positive, got {sampleRate}");
        if (channels <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}': channel count must be positive, got {channels}");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        var bad = FirstOutOfRange(samples);
        if (bad >= 0)
            throw new ArgumentException($"clip '{name}': sample {bad} is {samples[bad]}, outside -1..1", nameof(samples));
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

#pragma warning disable IDE1006 // the engine keeps the lower-case object name of its scene model
    public string name { get; }
#pragma warning restore IDE1006

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    // Runs once over every sample loaded at start-up, so it is compiled optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FirstOutOfRange(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // The negated form also rejects NaN.
            if (!(s >= -1f && s <= 1f)) return i;
        }
        return -1;
    }

    public override string ToString() => $"{name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
