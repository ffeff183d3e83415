namespace Fathom.Game.Sound.Synthesis;

/// <summary>Per-sample factors for exponential envelopes, so a decay costs one multiply a sample.</summary>
public static class Decay
{
    /// <summary>Factor after which the level falls to 1/e in <paramref name="timeConstant"/> seconds.</summary>
    public static float PerSample(float timeConstant) =>
        timeConstant <= 0f ? 0f : MathF.Exp(-1f / (timeConstant * Synth.SampleRate));
}
