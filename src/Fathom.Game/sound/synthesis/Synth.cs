using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>Time base shared by the synthesized clips: everything renders mono at one rate.</summary>
public static class Synth
{
    public const int SampleRate = 44100;
    public const float SampleTime = 1f / SampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>The part of <paramref name="buffer"/> a note starting at <paramref name="start"/> may write to, clipped to the buffer.</summary>
    public static Span<float> Window(float[] buffer, int start, int length)
    {
        if (start < 0) throw new ArgumentOutOfRangeException(nameof(start), $"a note cannot start before the buffer, got {start}");
        if (start >= buffer.Length || length <= 0) return Span<float>.Empty;
        return buffer.AsSpan(start, Math.Min(length, buffer.Length - start));
    }

    public static Span<float> Window(float[] buffer, float startSeconds, float lengthSeconds) =>
        Window(buffer, Samples(startSeconds), Samples(lengthSeconds));

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        var n = Math.Min(source.Length, target.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var src = MemoryMarshal.Cast<float, Vector<float>>(source[..n]);
            var dst = MemoryMarshal.Cast<float, Vector<float>>(target[..n]);
            var g = new Vector<float>(gain);
            for (var v = 0; v < src.Length; v++) dst[v] += src[v] * g;
            i = src.Length * Vector<float>.Count;
        }
        for (; i < n; i++) target[i] += source[i] * gain;
    }
}
