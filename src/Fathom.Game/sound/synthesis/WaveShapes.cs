using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Waveforms as struct type arguments: a loop generic over one is compiled once per shape with the
/// shape inlined, instead of switching on the waveform every sample.
/// </summary>
internal interface IWaveShape
{
    float At(uint phase);
}

internal readonly struct SineShape : IWaveShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(uint phase) => Osc.Sine(phase);
}

internal readonly struct TriangleShape : IWaveShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(uint phase) => Osc.Triangle(phase);
}

internal readonly struct SoftSquareShape : IWaveShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(uint phase) => Osc.SoftSquare(phase);
}
