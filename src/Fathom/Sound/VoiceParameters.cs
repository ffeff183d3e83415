namespace Fathom.Desktop.Sound;

/// <summary>The engine's source settings in the units MonoGame takes: volume 0..1, pitch in octaves -1..1.</summary>
public static class VoiceParameters
{
    public const float MaxOctaves = 1f;

    public static float Volume(float volume, bool mute) =>
        mute || float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>A playback-rate multiplier as octaves (2 = +1, 0.5 = -1), clamped to what the device can do.</summary>
    public static float Octaves(float pitch)
    {
        if (float.IsNaN(pitch)) return 0f;
        if (pitch <= 0f) return -MaxOctaves;
        return Math.Clamp(MathF.Log2(pitch), -MaxOctaves, MaxOctaves);
    }
}
