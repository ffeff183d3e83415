namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Two-operator FM patch. <see cref="Index"/> is the peak phase deviation in radians; it decays with
/// <see cref="IndexDecay"/> (a time constant), which is what makes mallets bright at the strike and round after.
/// </summary>
public readonly record struct FmVoice(
    float Ratio,
    float Index,
    float IndexDecay,
    float AmpDecay,
    float Attack = 0.002f,
    float GlideSemitones = 0f,
    float GlideTime = 0.01f)
{
    /// <summary>Wooden bar: the 4:1 modulator puts energy near the bar's first overtone for a few milliseconds.</summary>
    public static FmVoice Marimba => new(4f, 1.3f, 0.012f, 0.35f, 0.0015f);

    /// <summary>Inharmonic ratio for a chime; the index lingers so the shimmer outlasts the strike.</summary>
    public static FmVoice Bell => new(3.5f, 1.6f, 0.3f, 0.7f, 0.001f);

    /// <summary>Short bright bubble that slides up into its note.</summary>
    public static FmVoice Blip => new(2f, 0.9f, 0.03f, 0.08f, 0.002f, -3f, 0.012f);

    public static FmVoice Coin => new(2f, 1.6f, 0.07f, 0.2f, 0.001f);

    /// <summary>Dry knock for clicks: over in a few tens of milliseconds.</summary>
    public static FmVoice Wood => new(2.76f, 1.0f, 0.004f, 0.014f, 0.0008f);

    /// <summary>Round plucked bass with a little growl at the onset.</summary>
    public static FmVoice SoftBass => new(1f, 0.8f, 0.08f, 0.45f, 0.004f);
}
