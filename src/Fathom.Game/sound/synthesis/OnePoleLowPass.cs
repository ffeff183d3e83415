/*
 * Smooths a signal by moving the stored output a fixed fraction of the way towards each input.
 * Both Process overloads advance the same state, so single samples and blocks can follow each
 * other in one stream.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>6 dB/octave low-pass: the gentlest way to take the edge off a bus.</summary>
public sealed class OnePoleLowPass : IBlockProcessor
{
    private readonly float _a;
    private float _y;

    public OnePoleLowPass(float cutoffHz)
    {
        if (!(cutoffHz > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "cutoff must be positive");
        _a = Coefficient(cutoffHz);
    }

    /// <summary>
    /// A positive cutoff gives a fraction from 0 to 1, so the output never overshoots its input;
    /// 3000 Hz at 44.1 kHz gives about 0.35.
    /// </summary>
    public static float Coefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Synth.SampleRate);

    public float Process(float x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        var a = _a;
        var y = _y;
        for (var i = 0; i < block.Length; i++)
        {
            y += a * (block[i] - y);
            block[i] = y;
        }
        _y = y;
    }
}
