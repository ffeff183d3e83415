/*
 * Measures and changes the level of sample buffers, and converts between amplitude and decibels.
 * GatedRms makes two passes over per-block mean powers: the first averages the blocks that aren't
 * near silent, the second averages just those above a gate set from that mean. Peak and Scale work
 * on whole vectors where the hardware allows and finish the remainder one by one. Nothing is kept
 * between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Level measurements. <see cref="GatedRms"/> is the loudness figure used to balance clips: RMS over
/// 20 ms blocks, leaving out near-silent blocks and blocks more than 10 dB under the mean (the idea of
/// broadcast loudness gating, without its weighting), so a short cue with a long quiet tail is judged
/// by its body.
/// </summary>
public static class Loudness
{
    private const float BlockSeconds = 0.02f;
    private const double AbsoluteGatePower = 1e-7;  // -70 dBFS
    private const double RelativeGate = 0.1;        // -10 dB

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        var i = 0;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(samples);
            var max = Vector<float>.Zero;
            foreach (var v in lanes) max = Vector.Max(max, Vector.Abs(v));
            for (var k = 0; k < Vector<float>.Count; k++) peak = MathF.Max(peak, max[k]);
            // The cast drops samples that don't fill a vector, so the scalar loop resumes here:
            // with 8 lanes, 19 samples give 2 vectors and i = 16, leaving 3.
            i = lanes.Length * Vector<float>.Count;
        }
        for (; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float GatedRms(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        if (samples.IsEmpty) return 0f;
        var block = Math.Max(1, (int)(sampleRate * BlockSeconds));
        var count = (samples.Length + block - 1) / block;
        var powers = new double[count];
        double sum = 0;
        var kept = 0;
        for (var b = 0; b < count; b++)
        {
            var part = samples.Slice(b * block, Math.Min(block, samples.Length - b * block));
            double p = 0;
            foreach (var s in part) p += s * s;
            // Dividing by the part's own length keeps a short last block from reading too quiet:
            // 1000 samples in blocks of 882 leave 118 in the second.
            powers[b] = p / part.Length;
            if (powers[b] > AbsoluteGatePower)
            {
                sum += powers[b];
                kept++;
            }
        }
        if (kept == 0) return 0f;
        // Powers 0.1, 0.1 and 0.001 average 0.067, so the gate is 0.0067, the third block drops
        // out and the result is sqrt(0.1), about 0.316.
        var gate = Math.Max(AbsoluteGatePower, sum / kept * RelativeGate);
        double loud = 0;
        var loudCount = 0;
        foreach (var p in powers)
        {
            if (p <= gate) continue;
            loud += p;
            loudCount++;
        }
        // For finite powers loudCount can't be zero here: the loudest block is above the absolute
        // gate and no lower than the mean, so it passes both gates.
        return (float)Math.Sqrt(loud / loudCount);
    }

    /// <summary>
    /// The clamp makes silence read -180 dB instead of minus infinity.
    /// </summary>
    public static float ToDb(float amplitude) => 20f * MathF.Log10(MathF.Max(amplitude, 1e-9f));

    public static float FromDb(float decibels) => MathF.Pow(10f, decibels / 20f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> samples, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(samples);
            var g = new Vector<float>(gain);
            for (var v = 0; v < lanes.Length; v++) lanes[v] *= g;
            i = lanes.Length * Vector<float>.Count;
        }
        for (; i < samples.Length; i++) samples[i] *= gain;
    }
}
