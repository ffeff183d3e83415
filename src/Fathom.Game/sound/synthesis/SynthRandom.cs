using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Small deterministic generator (xorshift32) for noise and humanising. Each clip draws from its own
/// stream, so adding a clip never changes how the others sound for a seed.
/// </summary>
public sealed class SynthRandom
{
    private uint _state;

    public SynthRandom(int seed, int stream = 0)
    {
        var s = Mix(unchecked((uint)seed * 0x9E3779B9u) ^ Mix((uint)stream + 0x632BE5ABu));
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
