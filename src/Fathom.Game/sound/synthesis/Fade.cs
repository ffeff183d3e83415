namespace Fathom.Game.Sound.Synthesis;

/// <summary>Raised-cosine fade at the end of a clip, so a tail cut by the clip's length stops at rest.</summary>
public static class Fade
{
    public static void Out(Span<float> samples, float seconds)
    {
        var n = Math.Min(Synth.Samples(seconds), samples.Length);
        for (var i = 0; i < n; i++)
        {
            // Exactly 0 at the last sample.
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
        }
    }
}
