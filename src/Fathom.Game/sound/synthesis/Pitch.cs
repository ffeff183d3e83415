namespace Fathom.Game.Sound.Synthesis;

/// <summary>Note numbers (69 = A4 = 440 Hz) and exponential pitch glides.</summary>
public static class Pitch
{
    public static float Hz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>Frequency <paramref name="progress"/> (0..1, clamped) of the way from f0 to f1 on a log scale, as the ear hears a glide.</summary>
    public static float Glide(float f0, float f1, float progress) =>
        f0 * MathF.Pow(f1 / f0, Math.Clamp(progress, 0f, 1f));
}
