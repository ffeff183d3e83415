namespace Fathom.Desktop.Sound;

/// <summary>Accepts every sound and plays none: for machines without a sound device and for headless runs.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAudible => false;

    public bool Muted { get; set; }

    public void Play(PcmClip clip, float volume = 1f, float pitch = 0f, float pan = 0f)
    {
    }

    public IAudioVoice Loop(PcmClip clip, float volume = 1f) => new SilentVoice { Volume = volume };

    public void Dispose()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public float Volume { get; set; }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }
}
