namespace Fathom.Desktop.Sound;

/// <summary>
/// Where the game's sounds go. The host makes one (<see cref="AudioOutputFactory"/>): a real device, or a silent
/// one when there is no sound hardware. Volumes are 0..1, pitch is in octaves (-1..1).
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when sounds go nowhere (no device, or headless).</summary>
    bool IsAudible { get; }

    bool Muted { get; set; }

    /// <summary>Fire and forget; a sound that cannot get a voice is dropped.</summary>
    void Play(PcmClip clip, float volume = 1f, float pitch = 0f, float pan = 0f);

    /// <summary>Starts a looping voice (music, ambience) that plays until stopped.</summary>
    IAudioVoice Loop(PcmClip clip, float volume = 1f);
}
