using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square limited to its first three odd harmonics: hollow but never harsh.</summary>
    SoftSquare,
}

/// <summary>
/// Oscillator shapes of a 32-bit phase (2^32 = one cycle). An integer phase wraps by itself, so the
/// inner loops need no floor or compare to stay in range.
/// </summary>
public static class Osc
{
    private const int TableBits = 12;
    private const int FractionBits = 32 - TableBits;
    private const float FractionScale = 1f / (1 << FractionBits);
    private const float CycleScale = 4294967296f;
    // One guard entry so the last slot can interpolate towards the first.
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>Phase increment per sample for a frequency.</summary>
    public static uint Step(float hz) => (uint)(long)(hz * Synth.SampleTime * CycleScale);

    /// <summary>A phase offset for a signed fraction of a cycle (any size; whole cycles wrap away).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Cycles(float cycles) => (uint)(long)(cycles * CycleScale);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(uint phase)
    {
        var i = (int)(phase >> FractionBits);
        var f = (phase & ((1u << FractionBits) - 1)) * FractionScale;
        var table = SineTable;
        var a = table[i];
        return a + f * (table[i + 1] - a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(uint phase)
    {
        // Quarter-cycle offset so the triangle starts at 0 rising, like the sine.
        var x = (int)(phase + 0x40000000u);
        return (x ^ (x >> 31)) * (1f / 1073741824f) - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftSquare(uint phase) =>
        Sine(phase) + Sine(3u * phase) * (1f / 3f) + Sine(5u * phase) * (1f / 5f);

    private static float[] BuildSineTable()
    {
        var size = 1 << TableBits;
        var table = new float[size + 1];
        for (var i = 0; i < table.Length; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / size);
        return table;
    }
}
