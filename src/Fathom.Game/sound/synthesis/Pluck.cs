/*
 * Adds one plucked note into the target span. Render fills a one-period loop with smoothed noise,
 * has RemoveOffset centre it, then reads it round and round while averaging neighbours, so highs
 * die first and the tone decays.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>Plucked string by the delay-line-and-average method: a burst of noise circulating through a gentle low-pass.</summary>
public static class Pluck
{
    private const int MaxStackPeriod = 2048;

    /// <param name="brightness">0..1: how much of the initial noise's top end survives.</param>
    /// <param name="sustain">Loss per trip round the loop (0.99 short, 0.999 long).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> target, float hz, float gain, float brightness, float sustain, SynthRandom random)
    {
        if (target.Length == 0) return;
        // The loop length sets the pitch in whole samples: 440 Hz gives 44100 / 440 = 100.2, so
        // 100. At least 2 keeps the averaged neighbours distinct.
        var period = Math.Max(2, (int)MathF.Round(Synth.SampleRate / hz));
        Span<float> line = period <= MaxStackPeriod ? stackalloc float[period] : new float[period];
        var smooth = 0f;
        var keep = Math.Clamp(brightness, 0.05f, 1f);
        for (var i = 0; i < period; i++)
        {
            smooth += keep * (random.NextSigned() - smooth);
            line[i] = smooth;
        }
        // Averaging does not cancel a constant offset, which would linger under the note, fading
        // only through sustain.
        RemoveOffset(line);

        var n = target.Length;
        var fadeStart = n - Math.Min(256, n / 2);
        var invFade = 1f / Math.Max(1, n - fadeStart);
        var attack = Math.Min(44, n);
        var half = 0.5f * sustain;
        var index = 0;
        for (var i = 0; i < n; i++)
        {
            var current = line[index];
            var nextIndex = index + 1 == period ? 0 : index + 1;
            // The neighbour still holds last trip's value, except at the wrap, where line[0] was
            // already rewritten.
            line[index] = half * (current + line[nextIndex]);
            var level = gain;
            if (i < attack) level *= (float)i / attack;
            if (i >= fadeStart) level *= (n - i) * invFade;
            target[i] += level * current;
            index = nextIndex;
        }
    }

    private static void RemoveOffset(Span<float> line)
    {
        var mean = 0f;
        foreach (var s in line) mean += s;
        mean /= line.Length;
        for (var i = 0; i < line.Length; i++) line[i] -= mean;
    }
}
