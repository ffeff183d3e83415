using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>Plain oscillator notes: held tones under an ADSR, and chirps that glide while they decay.</summary>
public static class Tone
{
    // The envelope is evaluated once per block and ramped in between; a pad would otherwise spend most of its time in it.
    private const int ControlBlock = 32;

    /// <summary>
    /// Adds a note held for <paramref name="gate"/> seconds, then released, into <paramref name="target"/>
    /// (faded if the window cuts it). With <paramref name="spreadCents"/> above 0 it is two voices that far
    /// apart, sharing the gain, for a slow chorus.
    /// </summary>
    public static void Render(Span<float> target, float hz, float gain, Waveform wave, in Adsr envelope, float gate, float spreadCents = 0f)
    {
        switch (wave)
        {
            case Waveform.Sine: Render<SineShape>(target, hz, gain, envelope, gate, spreadCents); break;
            case Waveform.Triangle: Render<TriangleShape>(target, hz, gain, envelope, gate, spreadCents); break;
            case Waveform.SoftSquare: Render<SoftSquareShape>(target, hz, gain, envelope, gate, spreadCents); break;
            default: throw new ArgumentOutOfRangeException(nameof(wave), wave, "unknown waveform");
        }
    }

    /// <summary>
    /// Adds a tone whose pitch slides from <paramref name="fromHz"/> to <paramref name="toHz"/> over
    /// <paramref name="glideTime"/> seconds while decaying with time constant <paramref name="decay"/>.
    /// Lasts the whole window, faded out at its end.
    /// </summary>
    public static void Chirp(Span<float> target, float fromHz, float toHz, float glideTime, float gain, float attack, float decay, Waveform wave = Waveform.Sine)
    {
        switch (wave)
        {
            case Waveform.Sine: Chirp<SineShape>(target, fromHz, toHz, glideTime, gain, attack, decay); break;
            case Waveform.Triangle: Chirp<TriangleShape>(target, fromHz, toHz, glideTime, gain, attack, decay); break;
            case Waveform.SoftSquare: Chirp<SoftSquareShape>(target, fromHz, toHz, glideTime, gain, attack, decay); break;
            default: throw new ArgumentOutOfRangeException(nameof(wave), wave, "unknown waveform");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Render<TShape>(Span<float> target, float hz, float gain, Adsr envelope, float gate, float spreadCents)
        where TShape : struct, IWaveShape
    {
        var full = Synth.Samples(envelope.Total(gate)) + 1;
        var n = Math.Min(target.Length, full);
        var fadeStart = n < full ? n - Math.Min(256, n / 2) : int.MaxValue;
        var spread = spreadCents > 0f;
        var voiceGain = spread ? gain * 0.5f : gain;
        var stepA = Osc.Step(spread ? hz * MathF.Pow(2f, -spreadCents / 2400f) : hz);
        var stepB = Osc.Step(hz * MathF.Pow(2f, spreadCents / 2400f));
        uint phaseA = 0, phaseB = 0;
        var shape = default(TShape);
        var next = LevelAt(0);
        for (var start = 0; start < n; start += ControlBlock)
        {
            var end = Math.Min(n, start + ControlBlock);
            var level = next;
            next = LevelAt(end);
            var slope = (next - level) / (end - start);
            if (spread)
            {
                for (var i = start; i < end; i++)
                {
                    target[i] += level * (shape.At(phaseA) + shape.At(phaseB));
                    level += slope;
                    phaseA += stepA;
                    phaseB += stepB;
                }
            }
            else
            {
                for (var i = start; i < end; i++)
                {
                    target[i] += level * shape.At(phaseA);
                    level += slope;
                    phaseA += stepA;
                }
            }
        }

        float LevelAt(int sample)
        {
            // A note cut short by its window is faded over its last few milliseconds instead of stopping dead.
            var level = voiceGain * envelope.Level(sample * Synth.SampleTime, gate);
            return sample > fadeStart ? level * (n - sample) / (n - fadeStart) : level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Chirp<TShape>(Span<float> target, float fromHz, float toHz, float glideTime, float gain, float attack, float decay)
        where TShape : struct, IWaveShape
    {
        var n = target.Length;
        if (n == 0) return;
        var glideSamples = Math.Max(1, Synth.Samples(glideTime));
        var stepRatio = MathF.Pow(toHz / fromHz, 1f / glideSamples);
        float step = Osc.Step(fromHz);
        var attackSamples = Math.Min(n, Math.Max(1, Synth.Samples(attack)));
        var invAttack = 1f / attackSamples;
        var amp = gain;
        var floor = gain * Envelopes.Inaudible;
        var ampFactor = Decay.PerSample(decay);
        var fadeStart = n - Math.Min(256, n / 2);
        var invFade = 1f / Math.Max(1, n - fadeStart);
        var shape = default(TShape);
        uint phase = 0;
        for (var i = 0; i < n; i++)
        {
            var level = amp;
            if (i < attackSamples) level *= i * invAttack;
            if (i >= fadeStart) level *= (n - i) * invFade;
            target[i] += level * shape.At(phase);
            phase += (uint)step;
            if (i < glideSamples) step *= stepRatio;
            amp *= ampFactor;
            if (amp < floor) break;
        }
    }
}
