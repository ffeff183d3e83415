namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Attack-decay-sustain-release envelope in seconds. Decay and release are quadratic curves: close to
/// the ear's exponential but reaching their target exactly, with no exp per sample.
/// </summary>
public readonly record struct Adsr(float Attack, float DecayTime, float Sustain, float Release)
{
    /// <summary>Level at time <paramref name="t"/> after the onset of a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t <= 0f) return 0f;
        if (t < gate) return Held(t);
        var u = Release <= 0f ? 1f : (t - gate) / Release;
        if (u >= 1f) return 0f;
        var v = 1f - u;
        return Held(gate) * v * v;
    }

    /// <summary>Seconds until the level returns to zero.</summary>
    public float Total(float gate) => gate + Release;

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        var u = DecayTime <= 0f ? 1f : (t - Attack) / DecayTime;
        if (u >= 1f) return Sustain;
        var v = 1f - u;
        return Sustain + (1f - Sustain) * v * v;
    }
}
