/*
 * Filters audio one sample or one block at a time. Tune turns kind, frequency and Q into five
 * coefficients; both Process overloads then run the same recurrence, carrying two state values
 * from sample to sample, so a signal cut into blocks comes out as it would whole.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

public enum FilterKind
{
    LowPass,
    HighPass,
    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    BandPass,
}

/// <summary>Second-order filter (the usual audio cookbook forms), transposed direct form II. Retunable mid-stream for sweeps.</summary>
public sealed class Biquad : IBlockProcessor
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public Biquad(FilterKind kind, float frequencyHz, float q = 0.7071f)
    {
        // Must come before Tune, which picks its formula by Kind; the enum's zero value would
        // otherwise make every filter a low-pass.
        Kind = kind;
        Tune(frequencyHz, q);
    }

    public FilterKind Kind { get; }

    /// <summary>Changes the frequency and Q, keeping the filter's state so a sweep stays smooth.</summary>
    public void Tune(float frequencyHz, float q = 0.7071f)
    {
        if (!(q > 0f)) throw new ArgumentOutOfRangeException(nameof(q), q, "Q must be positive");
        // Holds w above 0 and at most 0.9 pi, so the sine and alpha stay positive and a0, the
        // divisor below, exceeds 1.
        var f = Math.Clamp(frequencyHz, 10f, Synth.SampleRate * 0.45f);
        var w = 2f * MathF.PI * f / Synth.SampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2;
        switch (Kind)
        {
            case FilterKind.LowPass:
                // At 0 Hz numerator and denominator both sum to 2(1 - cos), so the gain there is
                // 1.
                b1 = 1f - cos;
                b0 = b2 = b1 * 0.5f;
                break;
            case FilterKind.HighPass:
                b1 = -(1f + cos);
                b0 = b2 = -b1 * 0.5f;
                break;
            default:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
        }
        var a0 = 1f + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2, z1 = _z1, z2 = _z2;
        for (var i = 0; i < block.Length; i++)
        {
            var x = block[i];
            var y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            block[i] = y;
        }
        // Without this write-back the next block would start from stale state and break the
        // waveform at the seam.
        _z1 = z1;
        _z2 = z2;
    }
}
