namespace Fathom.Game.Sound;

/// <summary>How far each play may move a cue's volume and pitch, either way.</summary>
public static class SoundVariation
{
    public static float VolumeOffset(RndAmount amount) => amount switch
    {
        RndAmount.Low => 0.1f,
        RndAmount.Mid => 0.15f,
        RndAmount.High => 0.2f,
        _ => 0f,
    };

    public static float PitchOffset(RndAmount amount) => amount switch
    {
        RndAmount.Low => 0.1f,
        RndAmount.Mid => 0.2f,
        RndAmount.High => 0.35f,
        _ => 0f,
    };
}
