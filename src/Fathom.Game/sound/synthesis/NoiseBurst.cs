/*
 * Adds a burst of filtered random noise to whatever the target already holds. Each noise sample
 * goes through one Biquad and is scaled by a linear attack, an exponential decay and a closing
 * fade. The burst can end before the window does, so the number of values drawn from the caller's
 * random source depends on the decay as well as the window length.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>Filtered white noise under an attack/decay envelope, with the filter swept on a log scale: splashes, shakers, whooshes.</summary>
public static class NoiseBurst
{
    private const int RetuneBlock = 32;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(
        Span<float> target, float gain, float attack, float decay,
        FilterKind kind, float fromHz, float toHz, float q, SynthRandom random)
    {
        var n = target.Length;
        if (n == 0) return;
        var filter = new Biquad(kind, fromHz, q);
        var attackSamples = Math.Max(1, Synth.Samples(attack));
        var amp = gain;
        var floor = gain * Envelopes.Inaudible;
        var ampFactor = Decay.PerSample(decay);
        // The fade covers the last 256 samples, or half of a window shorter than 512: with n = 100
        // it starts at 50.
        var fadeStart = n - Math.Min(256, n / 2);
        var invFade = 1f / Math.Max(1, n - fadeStart);
        var sweep = fromHz != toHz;
        for (var i = 0; i < n; i++)
        {
            if (sweep && i % RetuneBlock == 0) filter.Tune(Pitch.Glide(fromHz, toHz, (float)i / n), q);
            var level = amp;
            if (i < attackSamples) level *= (float)i / attackSamples;
            if (i >= fadeStart) level *= (n - i) * invFade;
            target[i] += level * filter.Process(random.NextSigned());
            amp *= ampFactor;
            if (amp < floor) break;
        }
    }
}
