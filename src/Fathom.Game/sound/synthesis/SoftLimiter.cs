using System.Runtime.CompilerServices;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Stateless soft knee: samples below the knee pass untouched, louder ones bend smoothly towards the
/// ceiling and never reach it. Stateless, so it keeps a periodic signal periodic.
/// </summary>
public static class SoftLimiter
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(Span<float> samples, float ceiling, float knee = 0.6f)
    {
        if (!(ceiling > 0f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "ceiling must be positive");
        if (!(knee > 0f && knee < 1f)) throw new ArgumentOutOfRangeException(nameof(knee), knee, "knee must be in (0, 1)");
        var threshold = ceiling * knee;
        var room = ceiling - threshold;
        var invRoom = 1f / room;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var magnitude = MathF.Abs(x);
            if (magnitude <= threshold) continue;
            var bent = threshold + room * MathF.Tanh((magnitude - threshold) * invRoom);
            samples[i] = MathF.CopySign(bent, x);
        }
    }
}
