namespace Fathom.Desktop.Sound;

/// <summary>A sound that keeps playing until stopped.</summary>
public interface IAudioVoice : IDisposable
{
    float Volume { get; set; }

    void Stop();
}
