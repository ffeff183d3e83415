using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>Renders one FM note additively into a window of a buffer.</summary>
public static class FmTone
{
    private const float InvTwoPi = 1f / (2f * MathF.PI);

    /// <summary>
    /// The largest index whose significant sidebands (about index + 1 of them above the carrier) stay
    /// under the Nyquist limit; more would fold back as inharmonic whistles.
    /// </summary>
    public static float AliasFreeIndex(float hz, float ratio)
    {
        var modulator = hz * ratio;
        if (modulator <= 0f) return 0f;
        return MathF.Max(0f, (0.45f * Synth.SampleRate - hz) / modulator - 1f);
    }

    /// <summary>
    /// Adds the note into <paramref name="target"/>. The note lasts the whole window and is faded out
    /// at its end, so cutting it never clicks; it stops early once it has decayed below hearing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> target, float hz, float gain, in FmVoice voice)
    {
        var n = target.Length;
        if (n == 0) return;
        var carrierStep = Osc.Step(hz);
        var modulatorStep = Osc.Step(hz * voice.Ratio);
        float carrierStepF = carrierStep, modulatorStepF = modulatorStep;
        var amp = gain;
        var floor = gain * Envelopes.Inaudible;
        var ampFactor = Decay.PerSample(voice.AmpDecay);
        var index = MathF.Min(voice.Index, AliasFreeIndex(hz, voice.Ratio)) * InvTwoPi;
        var indexFactor = Decay.PerSample(voice.IndexDecay);
        var glide = MathF.Pow(2f, voice.GlideSemitones / 12f) - 1f;
        var glideFactor = Decay.PerSample(voice.GlideTime);
        var attack = Math.Min(n, Math.Max(1, Synth.Samples(voice.Attack)));
        var invAttack = 1f / attack;
        var fadeStart = n - Math.Min(256, n / 2);
        var invFade = 1f / Math.Max(1, n - fadeStart);
        uint pc = 0, pm = 0;

        var i = 0;
        for (; i < n; i++)
        {
            var level = amp;
            if (i < attack) level *= i * invAttack;
            if (i >= fadeStart) level *= (n - i) * invFade;
            target[i] += level * Osc.Sine(pc + Osc.Cycles(index * Osc.Sine(pm)));

            if (glide != 0f)
            {
                pc += (uint)(carrierStepF * (1f + glide));
                pm += (uint)(modulatorStepF * (1f + glide));
                glide *= glideFactor;
                if (MathF.Abs(glide) < Envelopes.Inaudible) glide = 0f;
            }
            else
            {
                pc += carrierStep;
                pm += modulatorStep;
            }
            amp *= ampFactor;
            index *= indexFactor;
            if (amp < floor) return;
            if (index < Envelopes.Inaudible && glide == 0f)
            {
                i++;
                break;
            }
        }

        // Once the modulator has died away the note is a plain decaying sine: half the work per sample.
        for (; i < n; i++)
        {
            var level = amp;
            if (i < attack) level *= i * invAttack;
            if (i >= fadeStart) level *= (n - i) * invFade;
            target[i] += level * Osc.Sine(pc);
            pc += carrierStep;
            amp *= ampFactor;
            if (amp < floor) return;
        }
    }
}
