using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Small mono room: four damped feedback combs in parallel into two all-passes. Enough to give dry
/// synth tones some air; not a hall.
/// </summary>
public sealed class Reverb : IBlockProcessor
{
    // Mutually prime lengths (about 25-31 ms) so the combs' echoes do not line up into a flutter.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];
    private const float AllPassFeedback = 0.5f;
    private const float InputGain = 0.25f;
    private const int Chunk = 1024;

    private readonly float[][] _combs;  // exactly four; see RunCombs
    private readonly int[] _combIndex = new int[4];
    private readonly float[] _combLow = new float[4];
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex = new int[2];
    private readonly float _feedback;
    private readonly float _damping;
    private readonly float[] _wet = new float[Chunk];

    /// <param name="size">0..1: longer tail as it grows (comb feedback 0.7..0.95).</param>
    /// <param name="damping">0..1: how quickly the tail loses its highs.</param>
    public Reverb(float size, float damping, float wet, float dry)
    {
        _feedback = 0.7f + 0.25f * Math.Clamp(size, 0f, 1f);
        _damping = Math.Clamp(damping, 0f, 0.95f);
        Wet = wet;
        Dry = dry;
        _combs = Array.ConvertAll(CombLengths, n => new float[n]);
        _allPasses = Array.ConvertAll(AllPassLengths, n => new float[n]);
    }

    public float Wet { get; }
    public float Dry { get; }

    /// <summary>Seconds for the tail to fall by 60 dB: how long a loop must be warmed up before its seam is clean.</summary>
    public float DecayTime => 3f * CombLengths[^1] / Synth.SampleRate * MathF.Log(10f) / -MathF.Log(_feedback);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        for (var start = 0; start < block.Length; start += Chunk)
        {
            var part = block.Slice(start, Math.Min(Chunk, block.Length - start));
            var wet = _wet.AsSpan(0, part.Length);
            RunCombs(part, wet);
            for (var a = 0; a < _allPasses.Length; a++) RunAllPass(a, wet);
            for (var i = 0; i < part.Length; i++) part[i] = Dry * part[i] + Wet * wet[i];
        }
    }

    // The four combs run side by side in one loop: their damping filters are independent chains the CPU can overlap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunCombs(ReadOnlySpan<float> input, Span<float> sum)
    {
        float[] b0 = _combs[0], b1 = _combs[1], b2 = _combs[2], b3 = _combs[3];
        int i0 = _combIndex[0], i1 = _combIndex[1], i2 = _combIndex[2], i3 = _combIndex[3];
        float l0 = _combLow[0], l1 = _combLow[1], l2 = _combLow[2], l3 = _combLow[3];
        var feedback = _feedback;
        var damp = _damping;
        var pass = 1f - damp;
        for (var i = 0; i < input.Length; i++)
        {
            var x = input[i] * InputGain;
            float y0 = b0[i0], y1 = b1[i1], y2 = b2[i2], y3 = b3[i3];
            l0 = y0 * pass + l0 * damp;
            l1 = y1 * pass + l1 * damp;
            l2 = y2 * pass + l2 * damp;
            l3 = y3 * pass + l3 * damp;
            b0[i0] = x + l0 * feedback;
            b1[i1] = x + l1 * feedback;
            b2[i2] = x + l2 * feedback;
            b3[i3] = x + l3 * feedback;
            sum[i] = y0 + y1 + y2 + y3;
            if (++i0 == b0.Length) i0 = 0;
            if (++i1 == b1.Length) i1 = 0;
            if (++i2 == b2.Length) i2 = 0;
            if (++i3 == b3.Length) i3 = 0;
        }
        (_combIndex[0], _combIndex[1], _combIndex[2], _combIndex[3]) = (i0, i1, i2, i3);
        (_combLow[0], _combLow[1], _combLow[2], _combLow[3]) = (l0, l1, l2, l3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunAllPass(int a, Span<float> signal)
    {
        var buffer = _allPasses[a];
        var index = _allPassIndex[a];
        for (var i = 0; i < signal.Length; i++)
        {
            var delayed = buffer[index];
            var x = signal[i];
            signal[i] = delayed - x;
            buffer[index] = x + delayed * AllPassFeedback;
            if (++index == buffer.Length) index = 0;
        }
        _allPassIndex[a] = index;
    }
}
