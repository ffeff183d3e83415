/*
 * Mixes a sound with delayed repeats of itself, held in a circular buffer whose length is the
 * delay in whole samples. Process reads the oldest sample, smooths it with a one-pole low-pass and
 * stores it, scaled by the feedback, together with the new input. Buffer, position and filter
 * level carry over between calls, so consecutive blocks join into one stream and separate signals
 * need separate instances.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>Feedback delay whose repeats grow darker (a low-pass in the loop), like tape rather than a digital copy.</summary>
public sealed class Echo : IBlockProcessor
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _lowPass;
    private int _index;
    private float _low;

    public Echo(float delaySeconds, float feedback, float toneHz, float wet, float dry)
    {
        // The negated comparison also rejects NaN, which would slip past a plain test for zero or
        // less.
        if (!(delaySeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "delay must be positive");
        if (!(feedback >= 0f && feedback < 1f)) throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "feedback must be in [0, 1)");
        _line = new float[Math.Max(1, Synth.Samples(delaySeconds))];
        _feedback = feedback;
        _lowPass = OnePoleLowPass.Coefficient(toneHz);
        Wet = wet;
        Dry = dry;
        DelaySeconds = (float)_line.Length / Synth.SampleRate;
    }

    public float Wet { get; }
    public float Dry { get; }
    public float DelaySeconds { get; }

    /// <summary>Seconds for the repeats to fall by 60 dB.</summary>
    public float DecayTime => _feedback <= 0f ? DelaySeconds : DelaySeconds * MathF.Log(1000f) / -MathF.Log(_feedback);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        var line = _line;
        var index = _index;
        var low = _low;
        float a = _lowPass, feedback = _feedback, wet = Wet, dry = Dry;
        for (var i = 0; i < block.Length; i++)
        {
            var x = block[i];
            var delayed = line[index];
            low += a * (delayed - low);
            line[index] = x + low * feedback;
            // The output takes the unfiltered read, so the first repeat keeps its brightness and
            // the second is the first to have passed the low-pass.
            block[i] = dry * x + wet * delayed;
            if (++index == line.Length) index = 0;
        }
        _index = index;
        _low = low;
    }
}
